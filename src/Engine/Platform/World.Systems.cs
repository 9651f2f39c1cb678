using Blokari.Engine.Animation;
using Blokari.Engine.Audio;
using Blokari.Engine.Resources;
using Blokari.Engine.Tweening;

namespace Blokari.Engine;

/// <summary>The world's tween, animator, audio and resource systems, made on first use.</summary>
public sealed partial class World
{
    private TweenSystem? _tweens;
    private AnimatorSystem? _animators;
    private AudioSystem? _audio;
    private ResourceManager? _resources;

    public TweenSystem Tweens => _tweens ??= AddSystem(new TweenSystem(this));
    internal AnimatorSystem Animators => _animators ??= AddSystem(new AnimatorSystem());
    public AudioSystem Audio => _audio ??= AddSystem(new AudioSystem(this));
    public ResourceManager Resources => _resources ??= AddSystem(new ResourceManager(this));

    partial void OnCreated();

    partial void OnCreated()
    {
        // The engine's settings are written when the application quits, as a player's preferences would be.
        Quitting += () => Services.SaveSettingsIfLoaded();
    }
}
