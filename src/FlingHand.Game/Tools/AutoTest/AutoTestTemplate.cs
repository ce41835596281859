using System.Numerics;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.AutoTest;

/// <summary>The level test runner with its report panel and its two switches, on a canvas of its own.</summary>
public static class AutoTestTemplate
{
    public const int SortOrder = 150;
    // The panel ends above the native advertisement areas of the title and the level.
    public const int Rows = 18;

    public static readonly ObjectTemplate Template = new("AutoTesting", _ => Build(stopOnError: true, showLogs: false));

    public static SceneObject Build(bool stopOnError, bool showLogs)
    {
        var root = UiKit.CanvasRoot("AutoTesting", SortOrder).Object;
        var runner = root.AddComponent<LevelTestCases>();
        var panel = UiKit.Image(root, "Panel", UiKit.Top, new Vector2(0, -40), new Vector2(1040, Rows * 46 + 140), new Vector4(0.04f, 0.06f, 0.12f, 0.82f), radius: 28, pivot: UiKit.Top);
        // The rich text itself is kept, not drawn: the view shows it as coloured rows.
        var source = UiKit.Text(panel.Object, LevelTestCases.PanelName, UiKit.Center, Vector2.Zero, new Vector2(10, 10), "", 10, new Vector4(0, 0, 0, 0));
        var view = panel.Object.AddComponent<RichLogView>();
        view.source = source;
        for (int i = 0; i < Rows; i++)
        {
            float y = -20 - i * 46;
            var left = UiKit.Text(panel.Object, "Row" + i, UiKit.TopLeft, new Vector2(30, y), new Vector2(880, 46), "", 32, UiPalette.White, UiTextAlignment.Left, pivot: UiKit.TopLeft);
            var right = UiKit.Text(panel.Object, "Verdict" + i, UiKit.TopRight, new Vector2(-30, y), new Vector2(180, 46), "", 32, UiPalette.White, UiTextAlignment.Right, pivot: UiKit.TopRight);
            left.Wrap = right.Wrap = false;
            view.rows.Add((left, right));
        }

        float switchesY = -(Rows * 46 + 120);
        runner.stopOnException = Switch(root, "StopOnException", "Stop on error", new Vector2(-200, switchesY), stopOnError);
        runner.showDebugLogs = Switch(root, "ShowDebugLogs", "Show logs", new Vector2(320, switchesY), showLogs);
        return root;
    }

    private static UiToggle Switch(SceneObject root, string name, string label, Vector2 at, bool on)
    {
        var toggle = UiKit.Switch(root, name, UiKit.Top, at + new Vector2(-150, 0), on);
        UiKit.Text(root, name + "Label", UiKit.Top, at + new Vector2(130, 0), new Vector2(260, 80), label, 36, UiPalette.White, UiTextAlignment.Left, shadow: true);
        return toggle;
    }
}
