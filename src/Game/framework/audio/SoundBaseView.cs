using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>A view with sounds: its buttons click audibly and its open sound plays when it is entered.</summary>
public abstract class SoundBaseView : AdBaseView
{
    /// <summary>Played once when the view is entered; <see cref="eAudioId.none"/> for silence.</summary>
    public eAudioId eAduio = eAudioId.viewopen;

    public override void OnInit()
    {
        base.OnInit();
        AddButtonAudio();
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        if (eAduio != eAudioId.none) AudioManager.Instance?.Play(eAduio, false, true);
    }

    private void AddButtonAudio()
    {
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true)) GiveSound(button.gameObject);
        foreach (var button in GetComponentsInChildren<IClickButton>(includeInactive: true))
            if (button is Component c) GiveSound(c.gameObject);
    }

    private static void GiveSound(GameObject button)
    {
        if (button.GetComponent<ButtonAudioIgnore>() is not null || button.GetComponent<ButtonAudio>() is not null) return;
        button.AddComponent<ButtonAudio>();
    }
}
