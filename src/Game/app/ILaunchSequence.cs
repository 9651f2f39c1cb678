namespace Vexel.UI;

/// <summary>The application's start-up sequence as the launch loading screen drives it.</summary>
public interface ILaunchSequence
{
    /// <summary>Progress callback taking a fraction 0–1; set by the loading screen.</summary>
    Action<float>? onLoadedChange { get; set; }

    /// <summary>Runs the sequence; <paramref name="onCompleted"/> runs once when it has finished.</summary>
    void StartLoaded(Action onCompleted);
}
