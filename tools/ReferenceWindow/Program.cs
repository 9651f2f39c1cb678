using System.Diagnostics;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The least a MonoGame window of the game's size does: one texture and one text, the yardstick for the game's
// start, memory and idle cost. "--redraw always" draws every frame at 60 fps; "--redraw on-change" (the default)
// draws the first frame only and sleeps between frames, as the game does while nothing changes.
// It prints "First frame drawn N ms after the process started", as the game's window host does.
bool always = args is ["--redraw", "always"];
if (args.Length > 0 && !always && args is not ["--redraw", "on-change"])
{
    Console.Error.WriteLine("usage: Blokari.ReferenceWindow [--redraw always|on-change]");
    return 2;
}
using var window = new ReferenceWindow(always);
window.Run();
return 0;

internal sealed class ReferenceWindow : Game
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1.0 / 60);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _always;
    private TimeSpan _due;
    private SpriteBatch? _batch;
    private Texture2D? _texture;
    private SpriteFontBase? _font;
    private int _frames;

    public ReferenceWindow(bool always)
    {
        _always = always;
        var graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        graphics.SynchronizeWithVerticalRetrace = false;
        // Paced by a sleep until the next frame is due, as the game is: MonoGame's own fixed step wakes far more often.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Reference window";
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _texture = Texture2D.FromFile(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "block.png"));
        var fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "text.ttf")));
        _font = fonts.GetFont(40);
    }

    protected override void Update(GameTime gameTime)
    {
        var wait = _due - _clock.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        _due = _clock.Elapsed + Period;
        if (!_always && _frames > 0) SuppressDraw();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x1B, 0x24, 0x66));
        _batch!.Begin();
        _batch.Draw(_texture, new Vector2(206, 400), Color.White);
        _batch.DrawString(_font, "Reference window", new Vector2(110, 560), Color.White);
        _batch.End();
        base.Draw(gameTime);
        if (_frames++ == 0)
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine($"First frame drawn {(DateTime.Now - self.StartTime).TotalMilliseconds:F0} ms after the process started");
        }
    }
}
