/*
 * Checks JourneyScreen against a small canvas on a headless host: which object a tap reaches and
 * which labels count as drawn. xUnit constructs the class anew for each case, so no views carry
 * over between cases. A test builds its views, steps the host so that a frame is drawn, and only
 * then reads Screen.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.UI;

namespace Blokari.Game.Tests.journeys;

/// <summary>The journeys' eyes: what a tap at a point reaches, and which texts count as shown.</summary>
public sealed class JourneyScreenTests
{
    private readonly HeadlessHost _host = new();
    private readonly RectTransform _canvas;

    public JourneyScreenTests()
    {
        _host.World.Screen.Set(1080, 1920);
        var go = new GameObject(_host.World, "Canvas");
        go.AddComponent<Canvas>();
        // Keeps canvas units equal to screen pixels, so the tests can tap at the coordinates they
        // lay views out with.
        go.AddComponent<CanvasScaler>().uiScaleMode = ScaleMode.ConstantPixelSize;
        _canvas = go.transform;
    }

    private static readonly Blokari.Engine.Platform.Font TestFont = new("test", [new byte[] { 0 }]);

    private JourneyScreen Screen => new(_host.World, _host.LastFrame);

    private Text Label(string name, float x, string text)
    {
        var label = Node(name, new Vector2(x, 500), new Vector2(600, 100)).gameObject.AddComponent<Text>();
        label.font = TestFont;
        label.text = text;
        return label;
    }

    private RectTransform Node(string name, Vector2 min, Vector2 size, RectTransform? parent = null)
    {
        var t = new GameObject(_host.World, name).transform;
        t.SetParent(parent ?? _canvas, worldPositionStays: false);
        // With anchors and pivot at zero, min is the view's corner and size its full extent: the
        // button at (100, 100) sized 200 by 100 has its centre at (200, 150).
        t.anchorMin = t.anchorMax = t.pivot = Vector2.Zero;
        t.anchoredPosition = min;
        t.sizeDelta = size;
        return t;
    }

    private Button Button(string name, bool wired)
    {
        var t = Node(name, new Vector2(100, 100), new Vector2(200, 100));
        t.gameObject.AddComponent<Image>();
        var button = t.gameObject.AddComponent<Button>();
        // An empty listener is enough, because WhatAnswers looks only at whether the listener
        // count is zero.
        if (wired) button.onClick.AddListener(() => { });
        return button;
    }

    [Theory]
    [InlineData(true, false, false, "btn")]
    [InlineData(false, false, false, "a button with no listener")]
    [InlineData(true, true, false, "not interactable")]
    [InlineData(true, false, true, "takes no tap")]
    public void A_tap_answers_only_on_a_wired_interactable_uncovered_button(bool wired, bool disabled, bool covered, string expected)
    {
        var button = Button("btn", wired);
        button.interactable = !disabled;
        // Added after the button, the cover lies over it and takes the hit; neither it nor the
        // canvas has a tap handler, hence "takes no tap".
        if (covered) Node("cover", Vector2.Zero, new Vector2(1080, 1920)).gameObject.AddComponent<Image>();
        _host.Step();

        var (answer, hit) = Screen.WhatAnswers(new Vector2(200, 150));

        if (expected == "btn") Assert.Same(button.gameObject, answer);
        else
        {
            Assert.Null(answer);
            Assert.Contains(expected, hit);
        }
        // This point lies outside the button, so it has no answer in any of the cases, covered or
        // not.
        Assert.Null(Screen.WhatAnswers(new Vector2(900, 1800)).Answer);
    }

    [Fact]
    public void Only_texts_the_frame_drew_count_as_shown()
    {
        var shown = Label("shown", 100, "Withdraw <color=#ff0000>now</color>");
        var hidden = Label("hidden", 300, "Invisible");
        hidden.color = hidden.color.WithAlpha(0);
        // Starts at x 2000, past the right edge of the 1080 wide screen.
        Label("off", 2000, "Off screen");
        _host.Step();

        Assert.Equal(["Withdraw now"], Screen.Texts().Select(t => t.Text));
        Assert.True(Screen.Shows("Withdraw now"));
        shown.gameObject.SetActive(false);
        _host.Step();
        Assert.False(Screen.Shows("Withdraw"));
    }
}
