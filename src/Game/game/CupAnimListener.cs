using Blokari.Engine;
using Blokari.Engine.Animation;

namespace Blokari.Core;

/// <summary>Hears the end of the cup's "show" animation and runs a one-shot callback.</summary>
public sealed class CupAnimListener : Behaviour
{
    public const string ShowFinishedEvent = "showFinished";

    private Action? _onFinish;
    private Animator? _animator;

    /// <summary>Runs <paramref name="onFinish"/> once, at the next end of "show".</summary>
    public void Listen(Action onFinish) => _onFinish = onFinish;

    protected override void OnEnable()
    {
        _animator = GetComponent<Animator>();
        if (_animator is not null) _animator.AnimationEvent += OnAnimationEvent;
    }

    protected override void OnDisable()
    {
        if (_animator is not null) _animator.AnimationEvent -= OnAnimationEvent;
    }

    private void OnAnimationEvent(Animator animator, string name)
    {
        if (name == ShowFinishedEvent) OnAnimFinish();
    }

    public void OnAnimFinish()
    {
        var callback = _onFinish;
        _onFinish = null;
        callback?.Invoke();
    }
}
