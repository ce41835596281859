/*
 * Reads the keyboard and pointer once a frame and turns them into edits. An open prompt takes the
 * whole frame; otherwise OnFrame handles keys and then the pointer. Edits mostly run through Act,
 * which turns expected exceptions into a status message and then refreshes. A drag is the
 * exception: Press records the path, plane and offset, DragTo changes the document and the preview
 * object directly each frame, and the release triggers a single refresh.
 */
using System.Numerics;
using System.Text;
using FlingHand.Game.Tools.Validation;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.Editor;

// The mouse on the level (place, pick, drag), the keys, and the text prompt.
public sealed partial class EditorController
{
    private sealed record Prompt(string Title, StringBuilder Text, Action<string> Apply);

    private Prompt? _prompt;
    private UiText? _promptText;
    private string? _dragPath;
    /// <summary>
    /// From the ground point first hit to the object's position, so the object does not jump to the
    /// pointer when a drag starts.
    /// </summary>
    private Vector3 _grabOffset;
    private float _dragPlaneY;
    private Vector2 _pressAt;
    /// <summary>
    /// Separates a click from a drag; it turns true with the first real move and is reset on press
    /// and release.
    /// </summary>
    private bool _dragMoved;

    /// <summary>Whether a prompt for typed text is open.</summary>
    public bool Prompting => _prompt != null;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        // Returning here keeps typed letters from acting as shortcuts, such as an S in a name
        // saving the level.
        if (_prompt != null)
        {
            TypeInto(_prompt, input);
            return;
        }
        Keys(input);
        Pointer(input);
    }

    private void TypeInto(Prompt p, InputState input)
    {
        bool changed = false;
        foreach (char c in input.TypedText)
        {
            // Backspace arrives as a character in the typed text. Other control characters are
            // skipped, and typing stops adding at 200 characters, though a longer initial text is
            // not cut.
            if (c == '\b')
            {
                if (p.Text.Length > 0) { p.Text.Length--; changed = true; }
            }
            else if (!char.IsControl(c) && p.Text.Length < 200) { p.Text.Append(c); changed = true; }
        }
        // The underscore is a cursor for display and is not part of the answer.
        if (changed && _promptText != null) _promptText.Text = p.Text + "_";
        if (input.IsKeyPressed(Key.Enter)) Act(CommitPrompt);
        else if (input.IsKeyPressed(Key.Escape)) Act(CancelPrompt);
    }

    private void Keys(InputState input)
    {
        // The chain runs one command per frame, the earliest match winning. Tab steps through the
        // layers and wraps: with two segments it goes -1, 0, 1, and from 1 the step is -2, back to
        // -1.
        if (input.IsKeyPressed(Key.S)) Act(Save);
        else if (input.IsKeyPressed(Key.P)) Act(Play);
        else if (input.IsKeyPressed(Key.Z)) Act(Undo);
        else if (input.IsKeyPressed(Key.Y)) Act(Redo);
        else if (input.IsKeyPressed(Key.V)) Act(ToggleView);
        else if (input.IsKeyPressed(Key.Tab)) Act(() => ChangeLayer(session.Layer + 1 < Document.Level.ExtraSegments.Count ? 1 : -(session.Layer + 1)));
        else if (input.IsKeyPressed(Key.Escape)) Act(() => { if (_armed != null) _armed = null; else Deselect(); });
        else if (session.Selected is { } sel)
        {
            if (input.IsKeyPressed(Key.X) || input.IsKeyPressed(Key.Backspace)) Act(DeleteSelected);
            else if (input.IsKeyPressed(Key.D)) Act(DuplicateSelected);
            else if (input.IsKeyPressed(Key.Q)) Act(() => Document.Turn(sel, -TurnStep));
            else if (input.IsKeyPressed(Key.E)) Act(() => Document.Turn(sel, TurnStep));
            else if (input.IsKeyPressed(Key.Left)) Act(() => Nudge(sel, new Vector3(-Snap * 2, 0, 0)));
            else if (input.IsKeyPressed(Key.Right)) Act(() => Nudge(sel, new Vector3(Snap * 2, 0, 0)));
            else if (input.IsKeyPressed(Key.Up)) Act(() => Nudge(sel, new Vector3(0, 0, Snap * 2)));
            else if (input.IsKeyPressed(Key.Down)) Act(() => Nudge(sel, new Vector3(0, 0, -Snap * 2)));
        }
    }

    private void Pointer(InputState input)
    {
        var p = input.PointerPosition;
        // A positive scroll brings the camera down, by 2 per unit, and works in the top view
        // alone.
        if (input.Scroll != 0 && session.TopView) Zoom(-input.Scroll * 2f);
        if (input.PrimaryPressed)
        {
            // A press on a panel or button belongs to the UI and must not also place or pick an
            // object behind it.
            if (UiPointerSystem.Current(Engine)?.IsPointerOverUiElement(p) ?? false) return;
            Press(p);
        }
        else if (input.PrimaryHeld && _dragPath != null) DragTo(p);
        else if (input.PrimaryReleased && _dragPath != null)
        {
            bool moved = _dragMoved;
            _dragPath = null;
            _dragMoved = false;
            // The empty action is there for the Refresh that Act runs, which the drag itself
            // skipped; a plain click needs none.
            if (moved) Act(() => { });
        }
    }

    /// <summary>A press on the level: places the armed template, or picks what is under the pointer to drag it.</summary>
    public void Press(Vector2 screen)
    {
        if (_armed != null)
        {
            var entry = _palette.First(e => e.Name == _armed);
            // The clicked spot of the ground is where it stands, whatever its height.
            if (GroundPoint(screen, 0) is not { } ground) return;
            // Clamped in world space, so a click outside the play area places the object at its
            // edge.
            var at = new Vector3(Math.Clamp(ground.X, -PlayArea.HalfWidth, PlayArea.HalfWidth), 0, Math.Clamp(ground.Z, PlayArea.Near, PlayArea.Far));
            string template = _armed;
            Act(() =>
            {
                var local = at;
                // Positions in a segment are relative to it: with a segment at Z 20, a click at Z
                // 23 is stored as 3.
                if (session.Layer >= 0) local -= Document.Level.ExtraSegments[session.Layer].Position;
                session.Selected = Document.Place(template, Snapped(local) with { Y = entry.RestHeight }, session.Layer);
                // Comes after Place, so if that throws, the template stays armed for another try.
                _armed = null;
                session.Status = $"Placed {template} at {session.Selected}";
            });
            return;
        }
        var picked = Pick(screen);
        if (picked == null)
        {
            if (session.Selected != null) Act(Deselect);
            return;
        }
        if (picked != session.Selected)
        {
            session.Selected = picked;
            _fieldPage = 0;
            Act(() => { });
        }
        var obj = _preview.Objects[picked];
        _dragPath = picked;
        _dragMoved = false;
        _pressAt = screen;
        // Dragging on a plane at the object's own height keeps the grabbed point under the
        // pointer, which the ground plane would not do for a raised object.
        _dragPlaneY = obj.Transform.Position.Y;
        _grabOffset = GroundPoint(screen, _dragPlaneY) is { } hit ? obj.Transform.Position - hit : Vector3.Zero;
    }

    private void DragTo(Vector2 screen)
    {
        if (_dragPath == null || !_preview.Objects.TryGetValue(_dragPath, out var obj)) return;
        // Under 6 pixels the press still counts as a click. Once a drag has begun the limit no
        // longer applies, so the object can be brought back to its start.
        if (!_dragMoved && Vector2.Distance(screen, _pressAt) < 6) return;
        if (GroundPoint(screen, _dragPlaneY) is not { } hit) return;
        var world = hit + _grabOffset;
        world = new Vector3(Math.Clamp(world.X, -PlayArea.HalfWidth, PlayArea.HalfWidth), _dragPlaneY, Math.Clamp(world.Z, PlayArea.Near, PlayArea.Far));
        var parent = obj.Transform.Parent;
        // The document stores positions relative to the parent, so the clamped world point is
        // converted before snapping.
        var local = parent == null ? world : Vector3.Transform(world, Invert(parent.WorldMatrix));
        var current = Document.Find(_dragPath).Position;
        // Height is taken from the document, so a drag changes X and Z and leaves Y alone.
        local = Snapped(local) with { Y = current.Y };
        if (!_dragMoved)
        {
            // Taken once per drag, ahead of its first change, and not for each frame's live move.
            Document.Checkpoint();
            _dragMoved = true;
        }
        Document.Move(_dragPath, local, live: true);
        obj.Transform.LocalPosition = local;
        PlaceMarker();
    }

    /// <summary>Raises or lowers the camera from above (the wheel), within sight of the whole ground.</summary>
    public void Zoom(float metres)
    {
        session.TopHeight = Math.Clamp(session.TopHeight + metres, 10f, 50f);
        ApplyView();
    }

    /// <summary>
    /// A matrix without an inverse, such as that of a parent scaled to zero, yields the identity,
    /// so the point passes through unchanged.
    /// </summary>
    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Where the ray under the pointer meets the level plane at <paramref name="height"/>.</summary>
    public Vector3? GroundPoint(Vector2 screen, float height)
    {
        var ray = camera.RayThroughScreen(screen);
        // A ray almost parallel to the plane would give a huge or infinite distance, so it counts
        // as a miss. Otherwise an origin at height 10 and a Y direction of -0.5 reach height 0 at
        // t = 20; t of zero or less means the plane is not ahead.
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return null;
        float t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0) return null;
        return ray.Origin + ray.Direction * t;
    }

    /// <summary>The smallest drawn object whose screen box holds the point, else the nearest centre within 40 pixels.</summary>
    public string? Pick(Vector2 screen)
    {
        string? best = null;
        float bestArea = float.MaxValue;
        string? near = null;
        float nearest = 40f;
        foreach (var (path, obj) in _preview.Objects)
        {
            if (!obj.EnabledInTree) continue;
            if (EditorPreview.ScreenBox(camera, obj) is not { } box) continue;
            if (screen.X >= box.min.X && screen.X <= box.max.X && screen.Y >= box.min.Y && screen.Y <= box.max.Y)
            {
                float area = (box.max.X - box.min.X) * (box.max.Y - box.min.Y);
                // Preferring the smallest box lets a small object be picked when a large one
                // surrounds it on screen.
                if (area < bestArea) { bestArea = area; best = path; }
            }
            var s = camera.WorldToScreen(obj.Transform.Position);
            float d = Vector2.Distance(new Vector2(s.X, s.Y), screen);
            if (s.Z > 0 && d < nearest) { nearest = d; near = path; }
        }
        // The nearest centre counts only when no box holds the point, which helps with objects
        // that have no box or a tiny one.
        return best ?? near;
    }

    private static Vector3 Snapped(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Round(float f)
    {
        // Snaps to a multiple of Snap, then trims the floating-point tail to two decimals. If Snap
        // were 0.25, 1.13 would go to 4.52 steps, then 5, then 1.25.
        float x = MathF.Round(MathF.Round(f / Snap) * Snap, 2);
        return x == 0 ? 0 : x; // never "-0" in a file
    }

    private void Nudge(string path, Vector3 by)
    {
        var o = Document.Find(path);
        var to = o.Position + by;
        // X and Z are both rounded, so an object off the grid is also pulled onto it along the
        // axis that was not nudged.
        Document.Move(path, new Vector3(Round(to.X), o.Position.Y, Round(to.Z)));
    }

    /// <summary>Runs an operation, reports a refusal in the status line, then redraws.</summary>
    private void Act(Action act)
    {
        // Other exception types pass through, and Refresh is then not reached. After a caught one
        // it still runs, so the view matches whatever the document now holds.
        try { act(); }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException or IOException)
        {
            session.Status = "Cannot: " + e.Message;
        }
        Refresh();
    }

    private void Ask(string title, string initial, Action<string> apply)
    {
        // Replaces any prompt already open, whose text is dropped without being applied.
        _prompt = new Prompt(title, new StringBuilder(initial), apply);
    }

    private void CommitPrompt()
    {
        var p = _prompt;
        // Cleared before Apply runs, so that Apply may open a further prompt without it being
        // wiped; if Apply throws, the prompt stays closed.
        _prompt = null;
        p?.Apply(p.Text.ToString().Trim());
    }

    private void CancelPrompt() => _prompt = null;

    /// <summary>Types text into the open prompt and confirms it (as a person would with the keyboard).</summary>
    public void AnswerPrompt(string text)
    {
        // Without an open prompt the text is ignored.
        if (_prompt == null) return;
        _prompt.Text.Clear().Append(text);
        Act(CommitPrompt);
    }
}
