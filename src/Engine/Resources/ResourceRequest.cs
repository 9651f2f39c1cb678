namespace Blokari.Engine.Resources;

/// <summary>
/// An asynchronous load: done on a later frame than it was asked, never the same one. Yield it from a
/// routine to wait for it; <see cref="completed"/> is raised on the main thread when it is done.
/// </summary>
public class ResourceRequest : CustomYieldInstruction
{
    private Action<ResourceRequest>? _completed;

    internal ResourceRequest(string path, int frame)
    {
        this.path = path;
        RequestedFrame = frame;
    }

    public string path { get; }
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;

    /// <summary>The loaded resource, or null when it is missing or could not be read.</summary>
    public object? asset { get; private set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Raised once when done; a listener added afterwards is called at once.</summary>
    public event Action<ResourceRequest> completed
    {
        add
        {
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal int RequestedFrame { get; }
    internal Task<object?>? Work { get; set; }
    internal object? Ready { get; set; }

    internal void Complete(object? result)
    {
        asset = result;
        isDone = true;
        var listeners = _completed;
        _completed = null;
        listeners?.Invoke(this);
    }
}

/// <summary>A request whose asset is typed.</summary>
public sealed class ResourceRequest<T> : ResourceRequest where T : class
{
    internal ResourceRequest(string path, int frame) : base(path, frame) { }

    public new T? asset => base.asset as T;
}
