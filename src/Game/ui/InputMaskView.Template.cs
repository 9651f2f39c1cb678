/*
 * Builds a root with one full-screen image as tap target; InputMaskView switches the root on when
 * entered and off when left.
 */
using Blokari.Engine;
using Blokari.Engine.Resources;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"View/InputMaskView": an invisible full-screen target that takes every tap while shown.</summary>
public static class InputMaskViewTemplate
{
    public const string Path = "View/InputMaskView";

    [TemplateSample(Path)]
    internal static void Sample() => InputMaskContext.Push();

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "InputMaskView");
        var mask = Picture(go.transform, "white", raycast: true);
        // Clear colour hides the image while its raycast target stays on; without that flag taps
        // would not stop here.
        mask.color = Color.clear;
        go.AddComponent<InputMaskView>();
        return go;
    }
}
