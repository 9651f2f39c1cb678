using Microsoft.Extensions.Configuration;

namespace Blokari.Engine.Platform;

/// <summary>
/// The platform services a host hands to its world: log, configuration, data directory, engine settings,
/// sound device, text metrics, clipboard, URL launcher, system language and resource folder. The defaults
/// suit tests (silent audio, in-memory clipboard, headless metrics); <see cref="CreateDesktop"/> makes the
/// set a desktop program runs with.
/// </summary>
public sealed class EngineServices
{
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "log.txt";

    private string? _dataDirectory;
    private bool _dataDirectoryMade;
    private SettingsStore? _settings;
    private IUrlLauncher? _urls;
    private SystemLanguage? _language;

    public EngineLog Log { get; init; } = new();

    public IConfiguration Configuration { get; init; } = new ConfigurationBuilder().Build();

    /// <summary>The application's private data directory, made on first use.</summary>
    public string DataDirectory
    {
        get
        {
            _dataDirectory ??= DataPaths.Resolve(Configuration);
            if (!_dataDirectoryMade)
            {
                _dataDirectoryMade = true;
                try
                {
                    Directory.CreateDirectory(_dataDirectory);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot create the data directory '{_dataDirectory}': {e.Message}");
                }
            }
            return _dataDirectory;
        }
        init => _dataDirectory = Path.GetFullPath(value);
    }

    /// <summary>The engine's key–value settings ("settings.json" in the data directory).</summary>
    public SettingsStore Settings
    {
        get => _settings ??= new SettingsStore(Path.Combine(DataDirectory, SettingsFileName), Log);
        init => _settings = value;
    }

    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();

    /// <summary>Font metrics of the host's rasteriser.</summary>
    public IFontMetrics Fonts { get; init; } = new HeadlessFontMetrics();

    /// <summary>The font of texts that set none; the game sets it once its font is loaded.</summary>
    public Font? DefaultFont { get; set; }

    public IClipboard Clipboard { get; init; } = new InMemoryClipboard();

    public IUrlLauncher Urls
    {
        get => _urls ??= new XdgUrlLauncher(Log);
        init => _urls = value;
    }

    public SystemLanguage Language
    {
        get => _language ??= SystemLanguage.Detect();
        init => _language = value;
    }

    /// <summary>The resource folder: "Resources" beside the program unless set.</summary>
    public string ResourceRoot { get; init; } = DefaultResourceRoot;

    /// <summary>The resource folder beside the program.</summary>
    public static string DefaultResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Opens a URL in the desktop's handler (http, https, mailto, market only); false when refused or failed.</summary>
    public bool OpenUrl(string url) => Urls.Open(url);

    internal void SaveSettingsIfLoaded()
    {
        if (_settings is { IsLoaded: true }) _settings.Save();
    }

    /// <summary>
    /// The services of a desktop run: the configuration's data directory (setting "DataDirectory"),
    /// the log also written to "log.txt" there (rotated past 5 MB). Hosts add their audio device, clipboard and font metrics.
    /// </summary>
    public static EngineServices CreateDesktop(IConfiguration configuration, EngineLog? log = null, IAudioDevice? audio = null, IClipboard? clipboard = null, IFontMetrics? fonts = null)
    {
        var services = new EngineServices
        {
            Log = log ?? new EngineLog(),
            Configuration = configuration,
            DataDirectory = DataPaths.Resolve(configuration),
            Audio = audio ?? new SilentAudioDevice(),
            Clipboard = clipboard ?? new InMemoryClipboard(),
            Fonts = fonts ?? new HeadlessFontMetrics(),
        };
        try
        {
            services.Log.OpenFile(Path.Combine(services.DataDirectory, LogFileName));
            services.Log.Log($"Data directory: {services.DataDirectory}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            services.Log.Error($"Cannot open the log file in '{services.DataDirectory}': {e.Message}");
        }
        return services;
    }
}
