/*
 * Play starts one coroutine per enabled channel; each walks through neighbouring key pairs and
 * writes the blend to the transform, graphic or canvas group as frames end. Channels keep their
 * own keys, delay and duration but share the play settings and the pause and stop flags. Small
 * switch helpers map a channel to its fields, so Run, Apply and End serve them all. A channel that
 * runs out reaches End, which counts it, so that the object disappears only after the last one;
 * Stop and disabling bypass End.
 */
using System.Collections;
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// Key-frame animation of an object's position, angle, scale, colour, alpha, size and fill amount: each
/// enabled channel blends linearly through its keys over its duration, once, looping or ping-ponging,
/// with an optional delay and an end callback.
/// </summary>
public sealed class CommonAnimation : Behaviour
{
    public enum Space { Local, World }
    public enum DisType { Destroy = 0, Disable = 1 }

    /// <summary>
    /// Point must stay first and FillAmount last, because Play and Init loop between them. The
    /// default arm of the switches below serves FillAmount, so a new channel needs its own arm in
    /// each.
    /// </summary>
    private enum Channel { Point, Angle, Scale, Color, Alpha, Size, FillAmount }

    public bool isPoint;
    public List<Vector3> points = new();
    /// <summary>
    /// Waited before each pass, so a looping channel pauses this long between passes too.
    /// </summary>
    public float pointDelayTime;
    /// <summary>
    /// Seconds for one pass over all the keys; a ping-pong there and back takes twice this, plus
    /// delays.
    /// </summary>
    public float pointTime = 1f;
    public Action? pointEndAction;

    public bool isAngle;
    public List<Vector3> angles = new();
    public float angleDelayTime;
    public float angleTime = 1f;
    public Action? angleEndAction;

    public bool isScale;
    public List<Vector3> scales = new();
    public float scaleDelayTime;
    public float scaleTime = 1f;
    public Action? scaleEndAction;

    public bool isColor;
    public List<Color> colors = new();
    public float colorDelayTime;
    public float colorTime = 1f;
    public Action? colorEndAction;

    public bool isAlpha;
    public List<float> alphas = new();
    public float alphaDelayTime;
    public float alphaTime = 1f;
    public Action? alphaEndAction;

    public bool isSize;
    public List<Vector2> sizes = new();
    public float sizeDelayTime;
    public float sizeTime = 1f;
    public Action? sizeEndAction;

    public bool isFillAmount;
    public List<float> fillAmounts = new();
    public float fillAmountDelayTime;
    public float fillAmountTime = 1f;
    public Action? fillAmountEndAction;

    /// <summary>
    /// Applies to the position only; angle and scale are written as local values.
    /// </summary>
    public Space space = Space.Local;
    public bool isLoop;
    /// <summary>
    /// Read only when a pass ends with isLoop set; without isLoop it has no effect.
    /// </summary>
    public bool isPingPong;
    public bool isFoward = true;
    public bool isAutoPlay;
    public bool isBackInit;
    public bool isDisappear;
    public DisType disType = DisType.Destroy;
    public bool isPause;
    public bool isStop;

    private int _started;
    private int _finished;
    /// <summary>
    /// Set only when Group had to add the component, so a canvas group the object already had is
    /// never removed.
    /// </summary>
    private CanvasGroup? _addedGroup;

    /// <summary>Channels started by the last <see cref="Play"/> and how many of them have ended.</summary>
    public int StartedChannels => _started;
    public int FinishedChannels => _finished;

    protected override void OnEnable()
    {
        if (isAutoPlay) Play();
    }

    protected override void OnDisable()
    {
        // Halted channels do not reach End: no callback runs and FinishedChannels does not grow.
        StopAllCoroutines();
        RemoveAddedGroup();
    }

    /// <summary>Starts every enabled channel whose keys describe a change; loops of an earlier play end.</summary>
    public void Play()
    {
        // A disabled component plays when it is enabled (with auto-play) or asked again.
        if (!isActiveAndEnabled) return;
        _started = 0;
        _finished = 0;
        // Loops of an earlier play end here.
        StopAllCoroutines();
        for (var c = Channel.Point; c <= Channel.FillAmount; c++)
        {
            // A channel with fewer than two keys, or two equal ones, is skipped: its end callback
            // does not run and it is not counted.
            if (!Enabled(c) || !Changes(c)) continue;
            _started++;
            StartCoroutine(Run(c));
        }
    }

    public void Pause() => isPause = true;

    public void Continue() => isPause = false;

    /// <summary>Every running channel returns to its start value and ends at its next frame.</summary>
    public void Stop() => isStop = true;

    /// <summary>Forgets the keys, timings and callbacks (the fill-amount channel keeps its own) and the play settings.</summary>
    public void Clear()
    {
        // The fill-amount callback is dropped too, although that channel's keys, delay and
        // duration stay. The channel switches, direction, ping-pong, space and back-to-start
        // settings also keep their values.
        pointEndAction = angleEndAction = scaleEndAction = colorEndAction = alphaEndAction = sizeEndAction = fillAmountEndAction = null;
        points.Clear();
        angles.Clear();
        scales.Clear();
        colors.Clear();
        alphas.Clear();
        sizes.Clear();
        pointDelayTime = angleDelayTime = scaleDelayTime = colorDelayTime = alphaDelayTime = sizeDelayTime = 0f;
        pointTime = angleTime = scaleTime = colorTime = alphaTime = sizeTime = 1f;
        isAutoPlay = isLoop = isDisappear = false;
        disType = DisType.Destroy;
    }

    /// <summary>Puts every enabled channel at its start value.</summary>
    public void Init()
    {
        // The count test matters because ApplyStart indexes the key list and would throw on an
        // empty one.
        for (var c = Channel.Point; c <= Channel.FillAmount; c++)
            if (Enabled(c) && Count(c) > 0) ApplyStart(c);
    }

    private IEnumerator Run(Channel c)
    {
        float delay = Delay(c);
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        ApplyStart(c);
        // Nothing else resets isStop, so a Stop from an earlier play would otherwise end this
        // channel at its first frame.
        isPause = false;
        isStop = false;
        // Read once, while Apply indexes the live list at each step; the keys must therefore not
        // shrink while the channel runs.
        int n = Count(c);
        bool forward = isFoward;
        float p = forward ? 0f : 1f;
        // Segment s lies between keys s and s + 1, so a backward run starts in the last segment at
        // p = 1, which is the last key.
        int s = forward ? 0 : n - 2;
        // Segments per second, with equal time for each: 3 keys over 1 s give 2, or 0.5 s per
        // segment. The floor avoids dividing by zero; a zero duration still takes at least one
        // frame per segment.
        float speed = (n - 1) / MathF.Max(Duration(c), 1e-4f);
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (isStop)
            {
                // Leaves without End, so there is no callback and the object does not disappear.
                ApplyStart(c);
                yield break;
            }
            if (isPause) continue;
            // Clamping lands exactly on the key; time left over in that frame is dropped, not
            // carried into the next segment.
            p = Math.Clamp(p + (forward ? 1f : -1f) * speed * World.Time.deltaTime, 0f, 1f);
            Apply(c, s, p);
            if (forward ? p < 1f : p > 0f) continue;
            if (forward ? s < n - 2 : s > 0)
            {
                s += forward ? 1 : -1;
                p = forward ? 0f : 1f;
                continue;
            }
            // Checked after each pass, so clearing isLoop during play lets the current pass finish
            // and then ends normally.
            if (!isLoop) break;
            if (isPingPong)
            {
                forward = !forward;
                // The turned run starts on the key just reached, so the value does not jump. With
                // 3 keys, forward ends at s = 1, p = 1 and backward begins there.
                s = forward ? 0 : n - 2;
            }
            else s = forward ? 0 : n - 2;
            p = forward ? 0f : 1f;
            float again = Delay(c);
            if (again > 0f) yield return new WaitForSecondsRealtime(again);
        }
        End(c);
    }

    private void End(Channel c)
    {
        // Runs before the count goes up, so the callback does not yet see its own channel in
        // FinishedChannels.
        EndAction(c)?.Invoke();
        _finished++;
        if (isBackInit) ApplyStart(c);
        // Must follow the return to the start value, since ApplyStart goes through Group and could
        // add the component again.
        if (c == Channel.Alpha) RemoveAddedGroup();
        // Only the last started channel to end gets past this; one that keeps looping holds the
        // object alive.
        if (!isDisappear || _finished < _started) return;
        if (disType == DisType.Disable) gameObject.SetActive(false);
        else GameObject.Destroy(gameObject);
    }

    private bool Enabled(Channel c) => c switch
    {
        Channel.Point => isPoint,
        Channel.Angle => isAngle,
        Channel.Scale => isScale,
        Channel.Color => isColor,
        Channel.Alpha => isAlpha,
        Channel.Size => isSize,
        _ => isFillAmount,
    };

    private int Count(Channel c) => c switch
    {
        Channel.Point => points.Count,
        Channel.Angle => angles.Count,
        Channel.Scale => scales.Count,
        Channel.Color => colors.Count,
        Channel.Alpha => alphas.Count,
        Channel.Size => sizes.Count,
        _ => fillAmounts.Count,
    };

    // Two keys that are equal describe no change, so that channel is not started.
    private bool Changes(Channel c) => Count(c) > 2 || (Count(c) == 2 && c switch
    {
        Channel.Point => points[0] != points[1],
        Channel.Angle => angles[0] != angles[1],
        Channel.Scale => scales[0] != scales[1],
        Channel.Color => colors[0] != colors[1],
        Channel.Alpha => alphas[0] != alphas[1],
        Channel.Size => sizes[0] != sizes[1],
        _ => fillAmounts[0] != fillAmounts[1],
    });

    private float Delay(Channel c) => c switch
    {
        Channel.Point => pointDelayTime,
        Channel.Angle => angleDelayTime,
        Channel.Scale => scaleDelayTime,
        Channel.Color => colorDelayTime,
        Channel.Alpha => alphaDelayTime,
        Channel.Size => sizeDelayTime,
        _ => fillAmountDelayTime,
    };

    private float Duration(Channel c) => c switch
    {
        Channel.Point => pointTime,
        Channel.Angle => angleTime,
        Channel.Scale => scaleTime,
        Channel.Color => colorTime,
        Channel.Alpha => alphaTime,
        Channel.Size => sizeTime,
        _ => fillAmountTime,
    };

    private Action? EndAction(Channel c) => c switch
    {
        Channel.Point => pointEndAction,
        Channel.Angle => angleEndAction,
        Channel.Scale => scaleEndAction,
        Channel.Color => colorEndAction,
        Channel.Alpha => alphaEndAction,
        Channel.Size => sizeEndAction,
        _ => fillAmountEndAction,
    };

    // The position starts at its last key when playing backwards; the other channels at their first.
    private void ApplyStart(Channel c) => Apply(c, c == Channel.Point && !isFoward ? Count(c) - 1 : 0, 0f);

    /// <summary>Sets the channel to the blend of keys <paramref name="s"/> and s + 1 at <paramref name="p"/>.</summary>
    private void Apply(Channel c, int s, float p)
    {
        // Capped at the last key, so that a start on the last key, or a list of one key, blends
        // that key with itself.
        int next = Math.Min(s + 1, Count(c) - 1);
        switch (c)
        {
            case Channel.Point:
                var at = Vector3.Lerp(points[s], points[next], p);
                if (space == Space.World) transform.position = at;
                else transform.localPosition = at;
                break;
            case Channel.Angle:
                // Blended per component, not along the shortest turn: from 0 to 350 degrees,
                // halfway is 175.
                transform.localEulerAngles = Vector3.Lerp(angles[s], angles[next], p);
                break;
            case Channel.Scale:
                transform.localScale = Vector3.Lerp(scales[s], scales[next], p);
                break;
            case Channel.Color:
                var colour = Color.Lerp(colors[s], colors[next], p);
                // An image takes precedence over a text; with neither, the channel runs and ends
                // without visible effect.
                if (GetComponent<Image>() is { } image) image.color = colour;
                else if (GetComponent<Text>() is { } text) text.color = colour;
                break;
            case Channel.Alpha:
                Group().alpha = float.Lerp(alphas[s], alphas[next], p);
                break;
            case Channel.Size:
                transform.sizeDelta = Vector2.Lerp(sizes[s], sizes[next], p);
                break;
            default:
                if (GetComponent<Image>() is { } fill) fill.fillAmount = float.Lerp(fillAmounts[s], fillAmounts[next], p);
                break;
        }
    }

    private CanvasGroup Group()
    {
        if (GetComponent<CanvasGroup>() is { } group) return group;
        _addedGroup = gameObject.AddComponent<CanvasGroup>();
        _addedGroup.interactable = true;
        _addedGroup.blocksRaycasts = true;
        return _addedGroup;
    }

    private void RemoveAddedGroup()
    {
        if (_addedGroup is null) return;
        if (_addedGroup) GameObject.Destroy(_addedGroup);
        _addedGroup = null;
    }
}
