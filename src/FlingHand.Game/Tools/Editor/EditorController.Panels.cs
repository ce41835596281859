/*
 * Builds the editor's widgets from scratch each time: RebuildPanels throws away the old canvas and
 * makes a new one from the session, the document and view fields such as the armed template and
 * the page numbers. Refresh calls it last, after the preview is up to date and a selection that no
 * longer exists has been dropped, so the object panel can look up its path and any fault. Button
 * handlers change the document, the session or a view field, and the new state shows at the next
 * rebuild. Handlers also capture values read during the build, so a widget is only right for the
 * state it was built from.
 */
using System.Globalization;
using System.Numerics;
using FlingHand.Game.UI.Layout;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.Tools.Editor;

// The widgets: top bar, layer row, status line, palette, and the side panel (object or level).
public sealed partial class EditorController
{
    public const string KeyHelp = "Keys: S save  P play  Z undo  Y redo  V view  Q/E turn  D copy  X delete  arrows nudge  Tab layer  Esc";
    /// <summary>
    /// These counts are tied to the pixel layout below. Three template rows end 92 + 2 * 88 + 78 =
    /// 346 under the top of the 470 high palette, and the page buttons begin at 470 - 116 = 354, so
    /// a fourth row would run into them.
    /// </summary>
    private const int PaletteColumns = 4, PaletteRows = 3, FieldRows = 6;
    private static readonly Vector4 PanelFill = UiColors.FromHex("#101828E6");
    private static readonly Vector4 SideFill = UiColors.FromHex("#101828C8");
    private static readonly Vector4 Soft = UiColors.FromHex("#B8C2D6");
    private static readonly Vector4 Warn = UiColors.FromHex("#FFB86B");

    /// <summary>
    /// The canvas spawned by the latest rebuild, kept so the next one can destroy it; null until
    /// the first.
    /// </summary>
    private SceneObject? _canvas;
    /// <summary>
    /// Whether the level panel is wanted. A selected object hides that panel without clearing this,
    /// so it comes back once nothing is selected.
    /// </summary>
    private bool _showLevel;

    /// <summary>The buttons by name, for tests and tools that drive the editor like a mouse would.</summary>
    public Dictionary<string, UiButton> Buttons { get; } = new(StringComparer.Ordinal);

    private void RebuildPanels()
    {
        // The old widgets and their names go together; otherwise Buttons could still hand out
        // buttons of a destroyed canvas.
        _canvas?.Destroy();
        Buttons.Clear();
        var canvas = UiKit.CanvasRoot("EditorCanvas", 50).Object;
        TopBar(canvas);
        PaletteBar(canvas);
        // Both panels take the same place on the right, so just one is built, and the selected
        // object wins.
        if (session.Selected != null) ObjectPanel(canvas, session.Selected);
        else if (_showLevel) LevelPanel(canvas);
        // Comes after the other panels because its shield has to lie over them.
        if (_prompt != null) PromptCard(canvas);
        // The tree is spawned once, when complete, so the building code above works on objects
        // that are not yet in the engine.
        _canvas = Engine.Spawn(canvas);
    }

    /// <summary>
    /// Makes a button, routes its click through Act and files it under its name. The anchor doubles
    /// as the pivot, so the offset runs from a corner of the parent to the same corner of the
    /// button. Names must be unique on the canvas: a second button with the same name silently
    /// replaces the first in Buttons.
    /// </summary>
    private UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string label, ButtonStyle style, Action act, float font = 34)
    {
        var b = UiKit.Button(parent, name, anchor, at, size, label, style, font, pivot: anchor);
        b.Clicked.Subscribe(() => Act(act), this);
        Buttons[name] = b;
        return b;
    }

    private static UiText Line(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string text, float font, Vector4 color, UiTextAlignment align = UiTextAlignment.Left) =>
        UiKit.Text(parent, name, anchor, at, size, text, font, color, align, pivot: anchor);

    private void TopBar(SceneObject canvas)
    {
        var bar = UiKit.Image(canvas, "TopBar", UiKit.Top, Vector2.Zero, new Vector2(1080, 300), PanelFill, blocks: true, pivot: UiKit.Top).Object;
        // The unsaved mark appears only for a level that has a file; without a path the title
        // already says it is not saved.
        string file = Document.FilePath == null ? "new level (not saved)" : Document.Id + (Document.HasUnsavedChanges ? "  *unsaved" : "");
        Line(bar, "Title", UiKit.TopLeft, new Vector2(24, -12), new Vector2(1030, 50), $"LEVEL EDITOR   {file}", 36, UiPalette.Gold);
        // The three arrays are matched by index, so an entry added or moved in one must be added
        // or moved in all. The names are also the keys in Buttons.
        string[] names = { "Save", "SaveAs", "Play", "Undo", "Redo", "View" };
        string[] labels = { "Save (S)", "Save as", "Play (P)", "Undo (Z)", "Redo (Y)", session.TopView ? "Game view" : "Top view" };
        Action[] acts = { Save, SaveAs, Play, Undo, Redo, ToggleView };
        for (int i = 0; i < names.Length; i++)
        {
            var style = names[i] == "Play" ? ButtonStyle.Go : names[i].StartsWith("Save") ? ButtonStyle.Primary : ButtonStyle.Info;
            // Six buttons 176 apart just fit the 1080 wide bar: the last starts at 20 + 5 * 176 =
            // 900 and ends at 1066.
            Button(bar, names[i], UiKit.TopLeft, new Vector2(20 + i * 176, -72), new Vector2(166, 84), labels[i], style, acts[i], 30);
        }
        // Looks up buttons by name, so it must follow the loop that registers them; a missing key
        // would throw.
        Buttons["Undo"].Interactable = Document.CanUndo;
        Buttons["Redo"].Interactable = Document.CanRedo;

        // Layer -1 means the level's own objects, and 0 or more is an index into ExtraSegments.
        // Captions count from one, so layer 0 reads "Wave 1".
        string layer = session.Layer < 0 ? "Start" : $"Wave {session.Layer + 1}: {Document.Level.ExtraSegments[session.Layer].Name}";
        Line(bar, "LayerCaption", UiKit.TopLeft, new Vector2(24, -178), new Vector2(110, 70), "Layer", 30, Soft);
        Button(bar, "LayerPrev", UiKit.TopLeft, new Vector2(120, -176), new Vector2(74, 74), "<", ButtonStyle.Quiet, () => ChangeLayer(-1));
        if (session.Layer < 0) Line(bar, "Layer", UiKit.TopLeft, new Vector2(198, -178), new Vector2(330, 70), layer, Fit(layer, 30, 18), UiPalette.White, UiTextAlignment.Center);
        else
        {
            // A wave's name is its button: click to rename it.
            int wave = session.Layer;
            // The handler uses the local wave index, not session.Layer, so the typed name goes to
            // the wave that was shown when the button was built. An empty answer leaves the name
            // alone.
            Button(bar, "Layer", UiKit.TopLeft, new Vector2(198, -176), new Vector2(246, 74), layer, ButtonStyle.Quiet,
                () => Ask("Name of the wave", Document.Level.ExtraSegments[wave].Name, t => { if (t.Length > 0) Document.Change(l => l.ExtraSegments[wave].Name = t); }), Fit(layer, 26, 15));
            Button(bar, "RemoveWave", UiKit.TopLeft, new Vector2(450, -176), new Vector2(78, 74), "-", ButtonStyle.Danger, RemoveWave, 40);
        }
        Button(bar, "LayerNext", UiKit.TopLeft, new Vector2(532, -176), new Vector2(74, 74), ">", ButtonStyle.Quiet, () => ChangeLayer(1));
        Button(bar, "AddWave", UiKit.TopLeft, new Vector2(620, -176), new Vector2(210, 74), "+ Wave", ButtonStyle.Quiet, AddWave, 30);
        // With an object selected, the click opens the level panel even if the flag was already
        // set; it closes the panel only when the panel is really showing. The flag is worked out
        // before the selection is cleared, because it depends on that selection.
        Button(bar, "LevelPanel", UiKit.TopLeft, new Vector2(844, -176), new Vector2(216, 74), _showLevel && session.Selected == null ? "Hide level" : "Level...",
            ButtonStyle.Quiet, () => { _showLevel = !(_showLevel && session.Selected == null); session.Selected = null; }, 30);
        // Together these keep the layer between -1 and the last wave. With two waves, Next is off
        // at layer 1.
        Buttons["LayerPrev"].Interactable = session.Layer >= 0;
        Buttons["LayerNext"].Interactable = session.Layer < Document.Level.ExtraSegments.Count - 1;
        // The colour follows the wording: a status that begins with exactly "Not" or "Cannot" is
        // drawn as a warning, so rewording a message can change its colour.
        Line(bar, "Status", UiKit.TopLeft, new Vector2(24, -252), new Vector2(1040, 44), session.Status, 28,
            session.Status.StartsWith("Not", StringComparison.Ordinal) || session.Status.StartsWith("Cannot", StringComparison.Ordinal) ? Warn : UiPalette.White);
    }

    private void PaletteBar(SceneObject canvas)
    {
        var bar = UiKit.Image(canvas, "Palette", UiKit.Bottom, Vector2.Zero, new Vector2(1080, 470), PanelFill, blocks: true, pivot: UiKit.Bottom).Object;
        var cats = TemplatePalette.Categories;
        for (int i = 0; i < cats.Count; i++)
        {
            // A local copy for each pass, since the click handler runs long after the loop and
            // must remember its own shelf.
            string cat = cats[i];
            var style = cat == _category ? ButtonStyle.Primary : ButtonStyle.Quiet;
            // Another shelf starts at its first page, as the old page number means nothing there.
            Button(bar, "Shelf" + cat, UiKit.TopLeft, new Vector2(16 + i * 212, -12), new Vector2(200, 70), cat, style, () => { _category = cat; _palettePage = 0; }, 30);
        }
        var shelf = _palette.Where(e => e.Category == _category).ToList();
        int perPage = PaletteColumns * PaletteRows;
        // Division rounded up: 25 entries at 12 a page give (25 + 11) / 12 = 3. An empty shelf
        // still counts as one page, which keeps the upper limit of the clamp below from falling
        // under zero.
        int pages = Math.Max(1, (shelf.Count + perPage - 1) / perPage);
        // The page buttons add or subtract one without checking, so the stored page is brought
        // back into range here.
        _palettePage = Math.Clamp(_palettePage, 0, pages - 1);
        foreach (var (entry, k) in shelf.Skip(_palettePage * perPage).Take(perPage).Select((e, k) => (e, k)))
        {
            // Here k counts within the page, not the shelf: entry 6 lands in column 2, row 1, at x
            // 544 and y -180.
            int col = k % PaletteColumns, row = k / PaletteColumns;
            var style = entry.Name == _armed ? ButtonStyle.Go : ButtonStyle.Info;
            // Names up to 13 characters keep size 30. Longer ones shrink in proportion, so 15
            // characters give 26, but never below 20.
            Button(bar, "Template" + entry.Name, UiKit.TopLeft, new Vector2(16 + col * 264, -92 - row * 88), new Vector2(252, 78), entry.Name, style, () => Arm(entry.Name), Fit(entry.Name, 30, 13));
        }
        Button(bar, "PalettePrev", UiKit.BottomLeft, new Vector2(16, 56), new Vector2(90, 60), "<", ButtonStyle.Quiet, () => _palettePage--);
        Line(bar, "Page", UiKit.BottomLeft, new Vector2(112, 56), new Vector2(170, 60), $"{_palettePage + 1}/{pages}", 30, Soft, UiTextAlignment.Center);
        Button(bar, "PaletteNext", UiKit.BottomLeft, new Vector2(288, 56), new Vector2(90, 60), ">", ButtonStyle.Quiet, () => _palettePage++);
        Buttons["PalettePrev"].Interactable = _palettePage > 0;
        Buttons["PaletteNext"].Interactable = _palettePage < pages - 1;
        string hint = _armed != null ? $"Click the ground to place {_armed} (Esc: stop)" : "Pick a template, then click the ground to place it";
        Line(bar, "Hint", UiKit.BottomLeft, new Vector2(396, 56), new Vector2(670, 60), hint, 28, UiPalette.White);
        Line(bar, "Keys", UiKit.BottomLeft, new Vector2(16, 8), new Vector2(1050, 50), KeyHelp, 24, Soft);
    }

    /// <summary>A font size that keeps a label of <paramref name="length"/> characters on one line of a palette button.</summary>
    private static float Fit(string label, float size, int fits) => label.Length <= fits ? size : MathF.Max(20, size * fits / label.Length);

    /// <summary>
    /// Shows the object at this path, which must exist in the document. The running y starts under
    /// the header and goes more negative with each row, so rows can be added without moving the
    /// later ones by hand.
    /// </summary>
    private void ObjectPanel(SceneObject canvas, string path)
    {
        var o = Document.Find(path);
        var side = UiKit.Image(canvas, "Side", UiKit.TopRight, new Vector2(0, -310), new Vector2(470, 1130), SideFill, blocks: true, pivot: UiKit.TopRight);
        var panel = side.Object;
        Line(panel, "Template", UiKit.TopLeft, new Vector2(20, -10), new Vector2(440, 50), o.Template, 38, UiPalette.Gold);
        Line(panel, "Path", UiKit.TopLeft, new Vector2(20, -58), new Vector2(440, 36), path, 24, Soft);
        // The preview files its faults under the same paths as the document, so the selected path
        // finds the reason directly. The line fits in the gap above the first stepper.
        if (_preview.Faults.TryGetValue(path, out var fault))
            Line(panel, "Fault", UiKit.TopLeft, new Vector2(20, -92), new Vector2(440, 36), fault, 22, Warn);
        float y = -134;
        // One click moves two snaps, 0.1 metres. The other two axes are written back as they were
        // at build time.
        Stepper(panel, "X", ref y, "x", o.Position.X, v => Document.Move(path, o.Position with { X = v }), Snap * 2);
        // The height cannot be stepped below -1.
        Stepper(panel, "Y", ref y, "height", o.Position.Y, v => Document.Move(path, o.Position with { Y = MathF.Max(-1, v) }), Snap * 2);
        Stepper(panel, "Z", ref y, "z", o.Position.Z, v => Document.Move(path, o.Position with { Z = v }), Snap * 2);
        // Document.Turn takes a change, not an angle, so the old rotation is subtracted again:
        // stepping 90 up to 135 passes 45.
        Stepper(panel, "Turn", ref y, "turn", o.Rotation.Y, v => Document.Turn(path, v - o.Rotation.Y), TurnStep);
        // Reads only X but writes one number to all three axes, so an uneven scale becomes even at
        // the first click. Rounding keeps the saved number short, and the clamp stops Minus at 0.1
        // before the scale reaches zero.
        Stepper(panel, "Scale", ref y, "scale", o.Scale.X, v => Document.Change(_ => o.Scale = new System.Numerics.Vector3(Math.Clamp(MathF.Round(v, 2), 0.1f, 10f))), 0.1f);
        Button(panel, "Delete", UiKit.TopLeft, new Vector2(20, y), new Vector2(136, 70), "Delete", ButtonStyle.Danger, DeleteSelected, 28);
        Button(panel, "Duplicate", UiKit.TopLeft, new Vector2(166, y), new Vector2(136, 70), "Copy (D)", ButtonStyle.Info, DuplicateSelected, 28);
        Button(panel, "Deselect", UiKit.TopLeft, new Vector2(312, y), new Vector2(138, 70), "Done", ButtonStyle.Quiet, Deselect, 28);
        y -= 90;

        var fields = FieldsOf(o.Template);
        // Rounded up as in the palette: 13 fields at 6 a page make 3 pages, and no fields still
        // make one.
        int pages = Math.Max(1, (fields.Count + FieldRows - 1) / FieldRows);
        // Pulls back a page number left over from an object with more fields.
        _fieldPage = Math.Clamp(_fieldPage, 0, pages - 1);
        Line(panel, "FieldsCaption", UiKit.TopLeft, new Vector2(20, y), new Vector2(250, 56), $"Fields {_fieldPage + 1}/{pages}", 30, Soft);
        Button(panel, "FieldsPrev", UiKit.TopLeft, new Vector2(280, y), new Vector2(80, 56), "<", ButtonStyle.Quiet, () => _fieldPage--);
        Button(panel, "FieldsNext", UiKit.TopLeft, new Vector2(370, y), new Vector2(80, 56), ">", ButtonStyle.Quiet, () => _fieldPage++);
        Buttons["FieldsPrev"].Interactable = _fieldPage > 0;
        Buttons["FieldsNext"].Interactable = _fieldPage < pages - 1;
        y -= 66;
        foreach (var f in fields.Skip(_fieldPage * FieldRows).Take(FieldRows))
        {
            FieldRow(panel, path, o, f, y);
            y -= 70;
        }
        // With six field rows y ends at -1090, which gives a height of 1104; the height passed
        // when the panel was created is only a start value.
        FitHeight(side, y);
    }

    /// <summary>The panel ends under its last row, so it hides no more of the level than it must.</summary>
    private static void FitHeight(UiImage panel, float y)
    {
        // y is negative below the top edge, so its negation is the height used so far; 14 is the
        // margin at the bottom.
        var rect = panel.GetComponent<UiRect>()!;
        rect.SizeOverAnchors = new Vector2(rect.SizeOverAnchors.X, -y + 14);
    }

    /// <summary>
    /// One row with a caption, a value and two buttons; it moves y down by 76 for the next row. The
    /// value is fixed at build time, so each click is one step from the number on show. Only the
    /// displayed text is rounded: the setter gets the full value plus or minus the step.
    /// </summary>
    private void Stepper(SceneObject panel, string name, ref float y, string caption, float value, Action<float> set, float step)
    {
        Line(panel, name + "Caption", UiKit.TopLeft, new Vector2(20, y), new Vector2(150, 66), caption, 30, Soft);
        Line(panel, name + "Value", UiKit.TopLeft, new Vector2(160, y), new Vector2(120, 66), Num(value), 32, UiPalette.White, UiTextAlignment.Center);
        Button(panel, name + "Minus", UiKit.TopLeft, new Vector2(290, y), new Vector2(76, 64), "-", ButtonStyle.Quiet, () => set(value - step), 40);
        Button(panel, name + "Plus", UiKit.TopLeft, new Vector2(374, y), new Vector2(76, 64), "+", ButtonStyle.Quiet, () => set(value + step), 40);
        y -= 76;
    }

    /// <summary>
    /// Shows one template field, either the value written in the level or the template's default.
    /// The extra buttons depend on the kind; a kind without a case can be edited only by typing.
    /// </summary>
    private void FieldRow(SceneObject panel, string path, EditableObject o, FieldInfoRow f, float y)
    {
        var set = o.Field(f.Name);
        // Tests for the key and not for a value, because a field written as null is still an
        // override.
        bool overridden = o.Fields.Any(p => p.Key == f.Name);
        string value = overridden ? TidyLevelWriter.Value(set) : f.Default;
        // The text itself is the button that asks for a typed value.
        var text = Button(panel, "Field" + f.Name, UiKit.TopLeft, new Vector2(14, y), new Vector2(276, 62), "", overridden ? ButtonStyle.Primary : ButtonStyle.Quiet,
            () => AskField(path, f), 24);
        // The button's own label is left empty so that this text can sit at the left edge and
        // shrink with its length.
        Line(text.Object, "Text", UiKit.Left, new Vector2(10, 0), new Vector2(260, 58), $"{f.Name}: {value}", Fit($"{f.Name}: {value}", 24, 20), UiPalette.White);
        switch (f.Kind)
        {
            case FieldKind.Number or FieldKind.WholeNumber:
                // A value that is not a number counts as 0, so stepping starts from there. Parsing
                // is invariant to match what Num writes.
                double now = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;
                double step = f.Kind == FieldKind.WholeNumber ? 1 : StepFor(now);
                // Num rounds before the text is stored, so 0.1 + 0.2 is written as 0.3 and not
                // with a long tail.
                Button(panel, "Field" + f.Name + "Minus", UiKit.TopLeft, new Vector2(296, y), new Vector2(70, 62), "-", ButtonStyle.Quiet, () => SetField(path, f.Name, Num(now - step)), 36);
                Button(panel, "Field" + f.Name + "Plus", UiKit.TopLeft, new Vector2(372, y), new Vector2(70, 62), "+", ButtonStyle.Quiet, () => SetField(path, f.Name, Num(now + step)), 36);
                break;
            case FieldKind.Switch:
                // Only the exact text "true" counts as on; any other value shows as off, and a
                // click sets it to true.
                Button(panel, "Field" + f.Name + "Flip", UiKit.TopLeft, new Vector2(296, y), new Vector2(146, 62), value == "true" ? "on" : "off", value == "true" ? ButtonStyle.Go : ButtonStyle.Quiet,
                    () => SetField(path, f.Name, value == "true" ? "false" : "true"), 28);
                break;
            case FieldKind.Choice or FieldKind.TemplateName:
                // A template field may be empty, so "none" is put in front of its choices.
                var choices = f.Kind == FieldKind.TemplateName ? new[] { "none" }.Concat(f.Choices).ToList() : f.Choices.ToList();
                string current = value.Trim('"');
                // A value missing from the list gives -1 and is treated as the first entry. That
                // is how an unset template, whose text is null, shows as "none".
                int at = Math.Max(0, choices.IndexOf(current));
                // Turns a choice back into the JSON text the field stores: "none" becomes a bare
                // null, the others a quoted string.
                string Json(string c) => c == "none" ? "null" : "\"" + c + "\"";
                // The count is added before the remainder because in C# -1 % 5 is -1, not 4. With
                // five choices, Prev at index 0 goes to (0 - 1 + 5) % 5 = 4.
                Button(panel, "Field" + f.Name + "Prev", UiKit.TopLeft, new Vector2(296, y), new Vector2(70, 62), "<", ButtonStyle.Quiet, () => SetField(path, f.Name, Json(choices[(at - 1 + choices.Count) % choices.Count])), 32);
                Button(panel, "Field" + f.Name + "Next", UiKit.TopLeft, new Vector2(372, y), new Vector2(70, 62), ">", ButtonStyle.Quiet, () => SetField(path, f.Name, Json(choices[(at + 1) % choices.Count])), 32);
                break;
        }
        // Removing the entry makes the row fall back to the template's default, so there is
        // nothing to reset without an override.
        if (overridden)
            Button(panel, "Field" + f.Name + "Reset", UiKit.TopLeft, new Vector2(448, y - 8), new Vector2(20, 46), "x", ButtonStyle.Danger, () => Document.RemoveField(path, f.Name), 20);
    }

    /// <summary>
    /// Goes by size without sign: 9.9 and -9.9 move by 0.1, while 10 and -10 move by 1.
    /// </summary>
    private static double StepFor(double v) => Math.Abs(v) >= 10 ? 1 : 0.1;

    private void LevelPanel(SceneObject canvas)
    {
        var level = Document.Level;
        var side = UiKit.Image(canvas, "Side", UiKit.TopRight, new Vector2(0, -310), new Vector2(470, 1130), SideFill, blocks: true, pivot: UiKit.TopRight);
        var panel = side.Object;
        Line(panel, "Caption", UiKit.TopLeft, new Vector2(20, -10), new Vector2(440, 50), "Level", 38, UiPalette.Gold);
        float y = -70;
        // Unlike a wave's name, an empty answer is accepted here and clears the level name.
        var name = Button(panel, "LevelName", UiKit.TopLeft, new Vector2(14, y), new Vector2(440, 62), "", ButtonStyle.Quiet, () => Ask("Level name", level.LevelName, t => Document.Change(l => l.LevelName = t)), 24);
        Line(name.Object, "Text", UiKit.Left, new Vector2(10, 0), new Vector2(420, 58), "Name: " + level.LevelName, 26, UiPalette.White);
        y -= 72;
        string theme = level.Theme ?? "(default)";
        Line(panel, "ThemeCaption", UiKit.TopLeft, new Vector2(20, y), new Vector2(270, 62), "Theme: " + theme, 26, UiPalette.White);
        Button(panel, "ThemePrev", UiKit.TopLeft, new Vector2(296, y), new Vector2(70, 62), "<", ButtonStyle.Quiet, () => CycleTheme(-1), 32);
        Button(panel, "ThemeNext", UiKit.TopLeft, new Vector2(372, y), new Vector2(70, 62), ">", ButtonStyle.Quiet, () => CycleTheme(1), 32);
        y -= 72;
        // The flag setters write to the level captured above; Flag runs them inside
        // Document.Change, so they must not be called on their own.
        Flag(panel, "Boss", ref y, "Boss level", level.BossLevel, v => level.BossLevel = v);
        Flag(panel, "Task", ref y, "Task level", level.IsTask, v => level.IsTask = v);
        Flag(panel, "Hostage", ref y, "Hostage task", level.IsHostage, v => level.IsHostage = v);
        // An empty answer is stored as null, so clearing the text leaves no comment, and the row
        // then shows a dash.
        var comment = Button(panel, "Comment", UiKit.TopLeft, new Vector2(14, y), new Vector2(440, 62), "", ButtonStyle.Quiet, () => Ask("Comment", level.Comment ?? "", t => Document.Change(l => l.Comment = t.Length == 0 ? null : t)), 24);
        Line(comment.Object, "Text", UiKit.Left, new Vector2(10, 0), new Vector2(420, 58), "Comment: " + (level.Comment ?? "-"), Fit("Comment: " + (level.Comment ?? "-"), 24, 30), UiPalette.White);
        y -= 72;
        // Counts the top-level objects of the start and of the waves; children nested under them
        // are left out.
        int count = level.Objects.Count + level.ExtraSegments.Sum(s => s.Objects.Count);
        Line(panel, "Counts", UiKit.TopLeft, new Vector2(20, y), new Vector2(440, 50), $"{count} objects, {level.ExtraSegments.Count} waves", 26, Soft);
        y -= 60;
        Button(panel, "Check", UiKit.TopLeft, new Vector2(14, y), new Vector2(440, 70), "Check level", ButtonStyle.Info, CheckLevel, 30);
        y -= 84;
        // Shows at most eight problems. Each takes 88, so a full list adds 704 to the panel.
        foreach (var (p, i) in _problems.Take(8).Select((p, i) => (p, i)))
        {
            Line(panel, "Problem" + i, UiKit.TopLeft, new Vector2(20, y), new Vector2(440, 84), p, 22, Warn);
            y -= 88;
        }
        // The last row already left a gap below itself, so 10 of it is taken back: with no
        // problems y is -646 and the height 650.
        FitHeight(side, y + 10);
    }

    /// <summary>
    /// An on/off row. The state is read at build time and a click writes its opposite through
    /// Document.Change; y then moves down by 72.
    /// </summary>
    private void Flag(SceneObject panel, string name, ref float y, string caption, bool on, Action<bool> set)
    {
        Line(panel, name + "Caption", UiKit.TopLeft, new Vector2(20, y), new Vector2(270, 62), caption, 26, UiPalette.White);
        Button(panel, name, UiKit.TopLeft, new Vector2(296, y), new Vector2(146, 62), on ? "on" : "off", on ? ButtonStyle.Go : ButtonStyle.Quiet,
            () => Document.Change(_ => set(!on)), 28);
        y -= 72;
    }

    private void PromptCard(SceneObject canvas)
    {
        // Not null here, since RebuildPanels builds the card only while a prompt is open.
        var p = _prompt!;
        UiKit.Backdrop(canvas, "PromptShield", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(canvas, "Prompt", UiKit.Center, new Vector2(0, 200), new Vector2(960, 420), 40).Object;
        Line(card, "PromptTitle", UiKit.Top, new Vector2(0, -30), new Vector2(880, 60), p.Title, 38, UiPalette.Ink, UiTextAlignment.Center);
        var box = UiKit.Image(card, "PromptBox", UiKit.Center, new Vector2(0, 20), new Vector2(860, 90), UiColors.White, 12).Object;
        // The underscore is a drawn caret and not part of the answer. The field is set again on
        // each rebuild, so it refers to the text of the newest card.
        _promptText = Line(box, "PromptText", UiKit.Left, new Vector2(16, 0), new Vector2(830, 80), p.Text + "_", 36, UiPalette.Ink);
        Line(card, "PromptHint", UiKit.Center, new Vector2(0, -50), new Vector2(880, 40), "Type, then Enter or OK; Esc or Cancel leaves it as it was", 24, UiPalette.InkSoft, UiTextAlignment.Center);
        Button(card, "PromptOk", UiKit.Bottom, new Vector2(-170, 40), new Vector2(300, 96), "OK", ButtonStyle.Go, CommitPrompt, 40);
        Button(card, "PromptCancel", UiKit.Bottom, new Vector2(170, 40), new Vector2(300, 96), "Cancel", ButtonStyle.Quiet, CancelPrompt, 40);
    }

    /// <summary>
    /// Gives at most three decimals and a decimal point in every culture. Zero is handled apart
    /// because a tiny negative such as -0.0004 rounds to negative zero, which would print as "-0".
    /// </summary>
    private static string Num(double v)
    {
        double r = Math.Round(v, 3);
        return r == 0 ? "0" : r.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
