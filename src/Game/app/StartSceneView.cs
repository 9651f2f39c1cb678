/*
 * Animates the widgets that StartScene passes to Init: a tween begun in Start drives the bar's
 * fill, Update turns that fill into text, and Tapped answers the button.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Audio;
using Blokari.Engine.Platform;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari;

/// <summary>The start scene's behaviour: fills the loading bar and counts taps on the button.</summary>
internal sealed class StartSceneView : Behaviour
{
    private static readonly string[] ProgressTexts = MakeProgressTexts();
    private static readonly Color PressedTint = Color.FromBytes(0xFF, 0xE0, 0x8A);

    private Image _fill = null!;
    private Text _progress = null!;
    private Image _button = null!;
    private Text _counter = null!;
    private AudioClip? _click;
    /// <summary>
    /// -1 matches no percentage, so the first Update always writes a text.
    /// </summary>
    private int _shownPercent = -1;
    private int _taps;

    /// <summary>
    /// Call once, before Start; each call adds another Button and listener.
    /// </summary>
    public void Init(Image fill, Text progress, Image button, Text counter, AudioClip? click)
    {
        _fill = fill;
        _progress = progress;
        _button = button;
        _counter = counter;
        _click = click;
        button.gameObject.AddComponent<Button>().onClick.AddListener(Tapped);
    }

    protected override void Start()
    {
        World.Tweens.To(() => _fill.fillAmount, v => _fill.fillAmount = v, 1f, StartScene.BarFillSeconds).SetEase(Ease.Linear);
    }

    protected override void Update()
    {
        // Rounds to the nearest whole, so "Ready" shows from about 99.5 %. The result indexes a
        // table of 0 to 100, which the linear ease respects; an overshooting ease could leave it.
        int percent = (int)(_fill.fillAmount * 100f + 0.5f);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        _progress.text = ProgressTexts[percent];
    }

    private void Tapped()
    {
        _taps++;
        _counter.text = $"Taps: {_taps}";
        _button.color = _taps % 2 == 1 ? PressedTint : Color.white;
        var t = _button.transform;
        // Completes a punch still running, so quick taps start from the resting scale rather than
        // building on a half-finished one.
        t.DOKill(complete: true);
        t.DOPunchScale(new Vector3(0.12f, 0.12f, 0f), 0.3f);
        if (_click is not null) World.Audio.PlayOneShot(_click);
    }

    private static string[] MakeProgressTexts()
    {
        // Built once, so Update allocates no strings; slot 100 is the finished text.
        var texts = new string[101];
        for (int i = 0; i < 100; i++) texts[i] = $"Loading… {i}%";
        texts[100] = "Ready";
        return texts;
    }
}
