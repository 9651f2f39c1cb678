/*
 * Checks how screens with a cutout are recognised and how two layout components respond to them:
 * one insets its content, the other extends a title bar upwards. Tests set the size and safe area
 * of the simulated screen, place a component on a stretched child of a fixed-size parent and read
 * the resulting offsets. Where fields must be set first, the object is built inactive and
 * activated afterwards, since the layout is worked out on activation.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Game.Tests.util;
using Vexel.UI;

namespace Blokari.Game.Tests.ui;

[Collection(MainThreadCollection.Name)]
public sealed class SafeAreaTests : IDisposable
{
    private readonly MainThread _main = new();

    public void Dispose() => _main.Dispose();

    private World World => _main.Host.World;

    [Theory]
    [InlineData(1242, 2688, false, true)]
    [InlineData(1125, 2436, false, true)]
    [InlineData(828, 1792, false, true)]
    [InlineData(1080, 1920, false, false)]
    [InlineData(1080, 1920, true, true)]
    public void Known_notch_screens_and_short_safe_areas_count_as_cutout_screens(int width, int height, bool shortSafeArea, bool cutout)
    {
        // The short area lacks 80 of the full height. With null the size alone decides, which is
        // why 1080 by 1920 appears with both outcomes.
        World.Screen.Set(width, height, shortSafeArea ? new Rect(0, 0, width, height - 80) : null);
        Assert.Equal(cutout, ScreenCutout.IsCutoutScreen());
    }

    [Fact]
    public void The_device_report_of_a_notch_makes_a_cutout_screen()
    {
        ScreenCutout.hasNotchInScreen = () => true;
        Assert.True(ScreenCutout.IsCutoutScreen());
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(true, 0f, -90f, 102f)]
    [InlineData(true, 150f, -90f, 252f)]
    public void The_safe_area_keeps_clear_of_the_notch_and_the_bottom_bar(bool cutout, float banner, float top, float bottom)
    {
        // The rectangle leaves 100 free at the bottom and 1920 - 100 - 1700 = 120 at the top. The
        // expected insets are smaller at the top, 90, and slightly larger at the bottom, 102; a
        // banner is added to the latter, 102 + 150 = 252.
        World.Screen.Set(1080, 1920, cutout ? new Rect(0, 100, 1080, 1700) : null);
        var (area, _) = Stretched<CutoutSafeArea>(inactive: true);
        area.officeBottom = banner;

        area.gameObject.SetActive(true);

        Assert.Equal(new Vector2(0, bottom), area.transform.offsetMin);
        Assert.Equal(new Vector2(0, top), area.transform.offsetMax);
    }

    [Fact]
    public void A_new_banner_margin_applies_at_once_only_when_the_area_follows_banners()
    {
        var (area, _) = Stretched<CutoutSafeArea>(inactive: false);
        // Set through the property on an active area, so the offset has to change without a new
        // activation.
        area.OfficeBottom = 150;
        Assert.Equal(150, area.transform.offsetMin.Y);

        area.isDisposeBannerOffice = false;
        area.OfficeBottom = 40;
        Assert.Equal(150, area.transform.offsetMin.Y);
    }

    [Theory]
    [InlineData(false, 0f, 160f)]
    [InlineData(true, 90f, 250f)]
    public void A_title_bar_reaches_up_behind_the_notch(bool cutout, float top, float height)
    {
        World.Screen.Set(1242, cutout ? 2688 : 2208);
        var (title, _) = Stretched<CutoutTitleAdapter>(inactive: true);
        title.transform.anchorMin = new Vector2(0, 1);
        // Both anchors lie on the parent's top edge, so offsetMax.Y is how far the bar reaches
        // above it: with a cutout 90, giving a height of 160 + 90 = 250.
        title.transform.anchorMax = new Vector2(1, 1);
        title.defaultHeight = 160;

        title.gameObject.SetActive(true);

        Assert.Equal(top, title.transform.offsetMax.Y);
        Assert.Equal(height, title.transform.rect.height, 3);
    }

    /// <summary>
    /// Deactivation comes before AddComponent, so that the component does not lay itself out before
    /// the caller has set its fields.
    /// </summary>
    private (T, RectTransform) Stretched<T>(bool inactive) where T : Behaviour, new()
    {
        var parent = new GameObject(World, "Parent").transform;
        parent.sizeDelta = new Vector2(1080, 1920);
        var go = new GameObject(World, typeof(T).Name);
        go.transform.SetParent(parent, false);
        go.transform.StretchToParent();
        if (inactive) go.SetActive(false);
        return (go.AddComponent<T>(), parent);
    }
}
