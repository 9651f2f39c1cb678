using Blokari.Engine;
using Blokari.Engine.UI;
using Vexel.UI;

namespace Vexel;

/// <summary>Plays a sound when the button on its object is clicked (the animated button's click when there is one).</summary>
public sealed class ButtonAudio : Behaviour
{
    public eAudioId audioId = eAudioId.button_click;

    private UIEvent? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = GetComponent<IClickButton>()?.onClick ?? GetComponent<Button>()?.onClick;
        _subscribed?.AddListener(OnClick);
    }

    protected override void OnDisable()
    {
        _subscribed?.RemoveListener(OnClick);
        _subscribed = null;
    }

    private void OnClick()
    {
        if (GetComponent<ButtonAudioIgnore>() is not null) return;
        AudioManager.Instance?.Play(audioId, false, true);
    }
}
