using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Blokari.Engine;
using Blokari.Engine.Input;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Blokari.Game.Tests.journeys;

/// <summary>One text the last frame drew: what it says (rich-text tags left out), its view and where it is on screen.</summary>
public sealed record ShownText(string Text, Text View, Rect Bounds)
{
    public override string ToString() => $"\"{Text}\" ({ViewPath.Of(View.gameObject)} at {Bounds.center.X:0},{Bounds.center.Y:0})";
}

/// <summary>
/// What a player sees, read from the headless host's last drawn frame and the pointer's hit tests: the texts drawn,
/// the views on screen and what a tap at a point would reach. It never calls a view or a manager.
/// </summary>
public sealed partial class JourneyScreen(World world, RecordingRenderer frame)
{
    /// <summary>Every text the last frame drew, in draw order.</summary>
    public IReadOnlyList<ShownText> Texts()
    {
        var shown = new List<ShownText>();
        var drawn = frame.Texts.ToList();
        foreach (var label in AllActive<Text>())
        {
            if (string.IsNullOrWhiteSpace(label.text)) continue;
            var matrix = label.transform.localToWorldMatrix;
            // A text was drawn when one of its runs was drawn with its own matrix, inside the screen and any clip.
            bool wasDrawn = drawn.Any(c => c.World == matrix && !string.IsNullOrEmpty(c.Text)
                                           && label.text.Contains(c.Text, StringComparison.Ordinal)
                                           && OnScreen(c.WorldTextTopLeft, c.Clip));
            if (wasDrawn) shown.Add(new ShownText(Plain(label.text), label, Bounds(label.transform)));
        }
        return shown;
    }

    /// <summary>The drawn texts that contain <paramref name="text"/> (case and spacing as they stand; line breaks count as spaces).</summary>
    public IReadOnlyList<ShownText> TextsContaining(string text)
    {
        string wanted = OneLine(text);
        return Texts().Where(t => OneLine(t.Text).Contains(wanted, StringComparison.Ordinal)).ToList();
    }

    public bool Shows(string text) => TextsContaining(text).Count > 0;

    /// <summary>Active views named by <paramref name="path"/> ("btnClose", or "AdCardView/btnClose": a view under an ancestor of that name) that lie on screen.</summary>
    public IReadOnlyList<GameObject> Views(string path)
    {
        var names = path.Split('/');
        var found = new List<GameObject>();
        foreach (var t in AllActive<RectTransform>())
        {
            if (t.gameObject.name != names[^1] || !Under(t, names.AsSpan(0, names.Length - 1))) continue;
            if (IsOnScreen(t)) found.Add(t.gameObject);
        }
        return found;
    }

    public bool ShowsView(string path) => Views(path).Count > 0;

    /// <summary>The object that would answer a tap at <paramref name="point"/> (it or its nearest ancestor that takes a tap), or why none would.</summary>
    public (GameObject? Answer, string Hit) WhatAnswers(Vector2 point)
    {
        var hit = world.EventSystem.Raycast(point);
        if (hit is null) return (null, "nothing");
        string hitName = ViewPath.Of(hit);
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is not (IPointerClickHandler or IPointerDownHandler) || c.IsDestroyed || c is Behaviour { isActiveAndEnabled: false }) continue;
                if (c is Selectable s && !s.IsInteractable()) return (null, hitName + " (not interactable)");
                // A plain button with no listener is drawn but wired to nothing.
                if (c.GetType() == typeof(Button) && ((Button)c).onClick.listenerCount == 0) return (null, hitName + " (a button with no listener)");
                return (t.gameObject, hitName);
            }
        }
        return (null, hitName + " (takes no tap)");
    }

    /// <summary>What is on screen, for a failure message: the texts drawn and the views that answer a tap.</summary>
    public string Describe()
    {
        var text = new StringBuilder("On screen:");
        foreach (var t in Texts()) text.Append("\n  text ").Append(t);
        var buttons = new HashSet<GameObject>();
        foreach (var t in AllActive<RectTransform>())
        {
            if (t.gameObject.GetComponent<Selectable>() is null || !IsOnScreen(t)) continue;
            var (answer, _) = WhatAnswers(Bounds(t).center);
            if (answer is not null && buttons.Add(answer)) text.Append("\n  tap  ").Append(ViewPath.Of(answer));
        }
        return text.ToString();
    }

    /// <summary>A view's bounding box on screen.</summary>
    public static Rect Bounds(RectTransform t) => Rect.Bounds(t.rect, t.localToWorldMatrix);

    private bool IsOnScreen(RectTransform t)
    {
        var screen = new Rect(0, 0, world.Screen.Width, world.Screen.Height);
        return Bounds(t).Overlaps(screen) && CanvasGroup.Combined(t).alpha > 0.01f && HasLiveCanvas(t);
    }

    private static bool HasLiveCanvas(RectTransform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return true;
        return false;
    }

    private bool OnScreen(Vector2 p, Rect? clip)
    {
        var screen = new Rect(-1, -1, world.Screen.Width + 2, world.Screen.Height + 2);
        return screen.Contains(p) && (clip is not { } c || new Rect(c.x - 2, c.y - 2, c.width + 4, c.height + 4).Contains(p));
    }

    private static bool Under(RectTransform t, ReadOnlySpan<string> ancestors)
    {
        int i = ancestors.Length - 1;
        for (var p = t.parent; p is not null && i >= 0; p = p.parent)
            if (p.gameObject.name == ancestors[i]) i--;
        return i < 0;
    }

    private List<T> AllActive<T>() where T : class
    {
        var all = new List<T>();
        foreach (var root in world.Scenes.AllRootObjects()) root.CollectInChildren(all, includeInactive: false);
        return all;
    }

    private static string Plain(string text) => Tags().Replace(text, "");

    private static string OneLine(string text) => Spaces().Replace(text, " ").Trim();

    [GeneratedRegex("</?(color|size|b|i)(=[^>]*)?>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}

/// <summary>A view's place in the hierarchy, "Canvas/…/btnClose", for messages.</summary>
internal static class ViewPath
{
    public static string Of(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null && names.Count < 4; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
