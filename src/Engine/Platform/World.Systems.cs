using Blokari.Engine.Animation;
using Blokari.Engine.Audio;
using Blokari.Engine.Resources;
using Blokari.Engine.Tweening;

namespace Blokari.Engine;

/// <summary>The world's tween, animator, audio and resource systems.</summary>
public sealed partial class World
{
    private TweenSystem _tweens = null!;
    private AnimatorSystem _animators = null!;
    private AudioSystem _audio = null!;
    private ResourceManager _resources = null!;

    public TweenSystem Tweens => _tweens;
    internal AnimatorSystem Animators => _animators;
    public AudioSystem Audio => _audio;
    public ResourceManager Resources => _resources;

    partial void OnCreated();

    partial void OnCreated()
    {
        // Made with the world, so that no system joins the list while a frame runs it.
        _resources = AddSystem(new ResourceManager(this));
        _tweens = AddSystem(new TweenSystem(this));
        _animators = AddSystem(new AnimatorSystem());
        _audio = AddSystem(new AudioSystem(this));
        // The engine's settings are written when the application quits, as a player's preferences would be.
        Quitting += () => Services.SaveSettingsIfLoaded();
    }
}
