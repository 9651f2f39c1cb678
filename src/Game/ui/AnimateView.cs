using Blokari.Engine.Animation;

namespace Vexel.UI;

/// <summary>
/// A view whose enter, exit, pause and resume play the animation states "OnEnter", "OnExit", "OnPause" and
/// "OnResume" of its state machine, and report the end of each once the state's clip has played.
/// </summary>
public abstract class AnimateView : SoundBaseView
{
    public const string BaseLayer = AnimatorController.BaseLayerName;
    public const string StateEnter = "OnEnter";
    public const string StateExit = "OnExit";
    public const string StatePause = "OnPause";
    public const string StateResume = "OnResume";

    /// <summary>The view's state machine; the one on the view object when the template sets none.</summary>
    public Animator? _animator;

    /// <summary>The clips of the state machine (one per state, named as the state).</summary>
    public IReadOnlyList<AnimatorState> clips = [];

    public Timer? animatorTimer;
    public int animatorLayer = -1;
    public float exitAnimationLength;

    public override void OnInit()
    {
        base.OnInit();
        _animator ??= GetComponent<Animator>();
        if (_animator?.runtimeAnimatorController is not { } controller) return;
        clips = controller.animationClips;
        animatorLayer = _animator.GetLayerIndex(BaseLayer);
        exitAnimationLength = controller.GetClipLength(StateExit);
    }

    public override void OnEnter(BaseContext context)
    {
        mContext = context;
        base.OnEnter(context);
        Animate(context, StateEnter);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        Animate(context, StateExit);
    }

    public override void OnPause(BaseContext context)
    {
        base.OnPause(context);
        Animate(context, StatePause);
    }

    public override void OnResume(BaseContext context)
    {
        base.OnResume(context);
        mContext = context;
        Animate(context, StateResume);
    }

    public virtual void OnEnterAnimateEnd(BaseContext context) { }
    public virtual void OnExitAnimateEnd(BaseContext context) { }
    public virtual void OnPauseAnimateEnd(BaseContext context) { }
    public virtual void OnResumeAnimateEnd(BaseContext context) { }

    /// <summary>
    /// Plays a state from its start and reports its end after the clip's length. A view without that state
    /// (or without a state machine) reports the end at once, so that it still hides after its exit.
    /// </summary>
    protected void Animate(BaseContext context, string state)
    {
        Timer.Cancel(animatorTimer);
        animatorTimer = null;
        var animator = _animator;
        float length = 0f;
        if (animator is not null && animator.HasState(animatorLayer, state))
        {
            length = animator.runtimeAnimatorController!.GetClipLength(state);
            animator.Play(state, animatorLayer, 0f);
            animator.Evaluate(0f);
        }
        if (length > 0f) animatorTimer = Timer.Register(length, () => AnimateEnd(context, state), autoDestroyOwner: this);
        else AnimateEnd(context, state);
    }

    private void AnimateEnd(BaseContext context, string state)
    {
        animatorTimer = null;
        switch (state)
        {
            case StateEnter or "Open": OnEnterAnimateEnd(context); break;
            case StatePause: OnPauseAnimateEnd(context); break;
            case StateResume: OnResumeAnimateEnd(context); break;
            case StateExit or "Close": OnExitAnimateEnd(context); break;
            default: GameLog.Warning($"SetAnimatorState failured:{animatorLayer} {state}"); break;
        }
    }
}
