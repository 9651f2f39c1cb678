namespace Vexel.UI;

/// <summary>
/// A view template's resource path with its canvas preset. UI types compare by identity: two types built
/// from one path are two types with two view objects that share one cached template.
/// </summary>
public sealed class UIType
{
    /// <summary>The <paramref name="layer"/> is accepted for old callers and has no effect: views sort by their place.</summary>
    public UIType(string path, CanvansConfig? canvansConfig = null, CutoutConfig? cutoutConfig = null, int layer = -1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        int slash = path.LastIndexOf('/');
        Name = slash < 0 ? path : path[(slash + 1)..];
        this.canvansConfig = canvansConfig ?? CanvansConfig.DEFAULT_CANVANS_CONFIG;
        this.cutoutConfig = cutoutConfig ?? CutoutConfig.NORMAL_CUTOUTCONFIG;
    }

    /// <summary>Resource path of the template, without extension.</summary>
    public string Path { get; }

    /// <summary>The last segment of <see cref="Path"/>: the view object's name and the default page name.</summary>
    public string Name { get; }

    public CanvansConfig canvansConfig { get; }
    public CutoutConfig cutoutConfig { get; }

    public override string ToString() => "path : " + Path + " name : " + Name;
}
