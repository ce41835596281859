using Raylib_cs;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Platform;

// Drawing of the local publisher's overlays: placeholder banner and native areas, the full-screen
// advertisement with its countdown and close button, and the exit dialog. Text is ASCII so the
// built-in font serves.
public sealed partial class LocalPublisherService
{
    /// <summary>The close button of the full-screen advertisement (input coordinates, origin bottom-left).</summary>
    public ScreenRect CloseButton(Engine engine)
    {
        float w = engine.Screen.Width, h = engine.Screen.Height;
        float size = MathF.Max(60, w * 0.2f);
        return new ScreenRect(w - size - 16, h - 16 - size * 0.5f, size, size * 0.5f);
    }

    public (ScreenRect quit, ScreenRect cancel) ExitButtons(Engine engine)
    {
        float w = engine.Screen.Width, h = engine.Screen.Height;
        float bw = w * 0.3f, bh = 56;
        float y = h * 0.42f;
        return (new ScreenRect(w * 0.15f, y, bw, bh), new ScreenRect(w * 0.55f, y, bw, bh));
    }

    public void DrawOverlay(Engine engine)
    {
        int w = engine.Screen.Width, h = engine.Screen.Height;
        if (DrawPlaceholders)
        {
            foreach (var (name, area) in _shown)
            {
                var r = area ?? new ScreenRect(0, 0, w, 56);
                DrawBox(h, r, new Color(30, 30, 30, 200), new Color(200, 200, 200, 255));
                Raylib.DrawText($"AD: {name}", (int)r.X + 10, h - (int)(r.Y + r.Height) + 10, 20, Color.LightGray);
            }
        }
        if (Current is { } s) DrawSession(engine, s, w, h);
        if (ExitDialogOpen) DrawExitDialog(engine, w, h);
    }

    private void DrawSession(Engine engine, AdSession s, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 10, 16, 240));
        double elapsed = Now - s.StartedAt;
        int left = (int)Math.Ceiling(Math.Max(0, s.Seconds - elapsed));
        string title = s.Kind == PlacementKind.Rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT";
        Center(title, h * 0.35f, 36, Color.RayWhite, w);
        Center(s.Placement, h * 0.35f + 48, 22, Color.Gray, w);
        string line = left > 0
            ? (s.Kind == PlacementKind.Rewarded ? $"Reward in {left} s" : $"{left}")
            : (s.Kind == PlacementKind.Rewarded ? "Reward earned - close to collect" : "Close to continue");
        Center(line, h * 0.5f, 28, new Color(250, 210, 90, 255), w);
        float progress = s.Seconds <= 0 ? 1 : (float)Math.Clamp(elapsed / s.Seconds, 0, 1);
        Raylib.DrawRectangle(w / 8, (int)(h * 0.56f), (int)(w * 0.75f), 10, new Color(60, 60, 70, 255));
        Raylib.DrawRectangle(w / 8, (int)(h * 0.56f), (int)(w * 0.75f * progress), 10, new Color(250, 210, 90, 255));
        if (CanClose(s, elapsed))
        {
            var b = CloseButton(engine);
            DrawBox(h, b, new Color(70, 70, 80, 255), Color.RayWhite);
            var label = "CLOSE";
            int tw = Raylib.MeasureText(label, 22);
            Raylib.DrawText(label, (int)(b.X + (b.Width - tw) / 2), h - (int)(b.Y + b.Height) + (int)(b.Height - 22) / 2, 22, Color.RayWhite);
        }
    }

    private void DrawExitDialog(Engine engine, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(0, 0, 0, 180));
        Center("Quit the game?", h * 0.4f, 32, Color.RayWhite, w);
        var (quit, cancel) = ExitButtons(engine);
        foreach (var (r, label) in new[] { (quit, "QUIT"), (cancel, "CANCEL") })
        {
            DrawBox(h, r, new Color(70, 70, 80, 255), Color.RayWhite);
            int tw = Raylib.MeasureText(label, 22);
            Raylib.DrawText(label, (int)(r.X + (r.Width - tw) / 2), h - (int)(r.Y + r.Height) + (int)(r.Height - 22) / 2, 22, Color.RayWhite);
        }
    }

    private static void DrawBox(int screenHeight, ScreenRect r, Color fill, Color edge)
    {
        var rect = new Rectangle(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);
        Raylib.DrawRectangleRec(rect, fill);
        Raylib.DrawRectangleLinesEx(rect, 2, edge);
    }

    private static void Center(string text, float top, int size, Color color, int width)
    {
        int tw = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (width - tw) / 2, (int)top, size, color);
    }
}
