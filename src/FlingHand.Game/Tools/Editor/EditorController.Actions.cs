/*
 * Carries out the editor's commands by calling the session and its document, and reports most
 * outcomes through session.Status. Saving without a file path runs from Save through SaveAs and a
 * prompt to SaveTo, and either way the result ends in Report. An object is addressed by its path
 * in the document, so commands that delete it or switch layers also clear session.Selected.
 * Refusals may surface as exceptions, which Act catches when it runs these methods for a key or a
 * prompt.
 */
using FlingHand.Game.Core;
using FlingHand.Game.Tools.Validation;

namespace FlingHand.Game.Tools.Editor;

// What the buttons and keys do to the document, the file and the view.
public sealed partial class EditorController
{
    /// <summary>
    /// Keyed by template name and kept as long as the controller; an empty list is a valid entry
    /// and also stands for a template that could not be read.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<FieldInfoRow>> _fields = new(StringComparer.Ordinal);

    public void Save()
    {
        if (Document.FilePath == null)
        {
            // SaveAs just opens the prompt, so nothing has been written when this returns; SaveTo
            // does the work once the prompt is confirmed.
            SaveAs();
            return;
        }
        Report(session.Save());
    }

    public void SaveAs()
    {
        string suggestion = Document.FilePath == null ? LevelPaths.SuggestNewId(session.LevelsFolder) : Document.Id;
        Ask("Save as: main/NAME or tasks/NAME", suggestion, SaveTo);
    }

    private void SaveTo(string name)
    {
        var where = LevelPaths.Resolve(name, session.LevelsFolder, out var problem);
        if (where == null)
        {
            session.Status = "Not saved: " + problem;
            return;
        }
        // Lets a document be saved again under its own name although that file exists. A document
        // without a path is never the same, so any existing file blocks it.
        bool same = Document.FilePath != null && Path.GetFullPath(Document.FilePath) == where.FullPath;
        if (where.Exists && !same)
        {
            session.Status = $"Not saved: {where.Id} already exists; choose another name";
            return;
        }
        Report(session.Save(where.FullPath, where.Id));
    }

    private void Report(SaveResult result)
    {
        if (!result.Saved)
        {
            // The whole list goes to the level panel and the first refusal to the status line. The
            // selection is cleared as the level panel is turned on.
            _problems = result.Refused.Select(p => p.ToString()).ToList();
            session.Status = "Not saved: " + (result.Refused.Count > 0 ? result.Refused[0].ToString() : "unknown reason");
            session.Selected = null;
            _showLevel = true;
            return;
        }
        _problems = result.Warnings.Select(p => "warning: " + p).ToList();
        session.Status = $"Saved {Document.Id}" + (result.Warnings.Count == 0 ? "; the validator finds no problem" : $"; {result.Warnings.Count} warnings (see the level panel)");
        // Warnings do not stop a save; they just bring up the level panel. Without them the
        // current selection stays.
        if (result.Warnings.Count > 0)
        {
            session.Selected = null;
            _showLevel = true;
        }
    }

    public void Play()
    {
        if (!session.Play(out var problem)) session.Status = "Not played: " + problem;
    }

    public void Undo() => session.Status = Document.Undo() ? "Undone" : "Nothing to undo";

    public void Redo() => session.Status = Document.Redo() ? "Redone" : "Nothing to redo";

    public void ToggleView()
    {
        session.TopView = !session.TopView;
        ApplyView();
    }

    private void ChangeLayer(int by)
    {
        // Layer -1 is the level's own object list and 0 upwards are indexes into ExtraSegments.
        // With two segments the range is -1 to 1; with none it shrinks to -1.
        session.Layer = Math.Clamp(session.Layer + by, -1, Document.Level.ExtraSegments.Count - 1);
        session.Selected = null;
        Redraw();
    }

    private void AddWave()
    {
        // The level's own objects count as the first wave, so the first added segment is named
        // "Wave 2". The new segment becomes the current layer.
        session.Layer = Document.AddSegment($"Wave {Document.Level.ExtraSegments.Count + 2}");
        session.Selected = null;
        session.Status = "New wave: it shows when every enemy before it is dead";
        Redraw();
    }

    private void RemoveWave()
    {
        // The level's own objects are not a segment and cannot be removed this way.
        if (session.Layer < 0) return;
        // The name is read before the removal, after which the index would mean another segment or
        // none.
        string name = Document.Level.ExtraSegments[session.Layer].Name;
        Document.RemoveSegment(session.Layer);
        // Steps back one layer, so removing segment 0 leads to -1, the level's own objects.
        session.Layer--;
        session.Selected = null;
        session.Status = $"Removed the wave {name} (Z brings it back)";
        Redraw();
    }

    private void DuplicateSelected()
    {
        if (session.Selected is not { } path) return;
        // The copy is shifted by 1 along X so that it does not hide the source, and its path
        // becomes the selection, so the next key acts on the copy.
        session.Selected = Document.Duplicate(path, new System.Numerics.Vector3(1f, 0, 0));
        session.Status = $"Copied to {session.Selected}";
    }

    public void Arm(string template)
    {
        // Arming the template that is already armed disarms it, so the same button works as a
        // toggle.
        _armed = _armed == template ? null : template;
        session.Selected = null;
    }

    private void Deselect()
    {
        session.Selected = null;
        _fieldPage = 0;
    }

    private void DeleteSelected()
    {
        if (session.Selected is not { } path) return;
        // Read before Delete, since the path need not lead to this object afterwards.
        string template = Document.Find(path).Template;
        Document.Delete(path);
        session.Selected = null;
        session.Status = $"Deleted {template} (Z brings it back)";
    }

    private void SetField(string path, string name, string json) => Document.SetField(path, name, json);

    private void AskField(string path, FieldInfoRow f)
    {
        var o = Document.Find(path);
        // The prompt starts from the level's own value if the field is set there, otherwise from
        // the template's default.
        bool overridden = o.Fields.Any(p => p.Key == f.Name);
        string initial = overridden ? TidyLevelWriter.Value(o.Field(f.Name)) : f.Default;
        bool quoted = f.Kind is FieldKind.Text or FieldKind.Choice or FieldKind.TemplateName or FieldKind.ObjectName;
        if (quoted) initial = initial.Trim('"');
        Ask($"{o.Template}.{f.Name}", initial, text =>
        {
            // An empty answer removes the override instead of storing an empty string; to store
            // one, type a pair of double quotes.
            if (text.Length == 0)
            {
                Document.RemoveField(path, f.Name);
                return;
            }
            // Names are typed bare; anything that is not JSON yet becomes a string.
            string json = quoted && !(text.StartsWith('"') || text == "null") ? System.Text.Json.JsonSerializer.Serialize(text) : text;
            // For a name field, hat is stored as the JSON string "hat", while null stays a JSON
            // null. For other kinds the text is passed on as typed.
            SetField(path, f.Name, json);
        });
    }

    private void CycleTheme(int by)
    {
        // The leading null stands for no theme and takes part in the cycle.
        var names = new List<string?> { null };
        names.AddRange(_themeNames);
        // A theme missing from the list gives -1, which is raised to 0, so cycling then starts
        // from no theme.
        int at = Math.Max(0, names.IndexOf(Document.Level.Theme));
        // Adding the count keeps the index from going negative on a step back: with four entries,
        // at 0 and by -1 give 3, the last.
        var next = names[(at + by + names.Count) % names.Count];
        Document.Change(l => l.Theme = next);
    }

    public void CheckLevel()
    {
        // Checks the text held in memory, so unsaved changes count and no file is written.
        var problems = session.Check(Document.Text, Document.Id);
        _problems = problems.Select(p => (p.Rejected ? "" : "warning: ") + p).ToList();
        session.Status = problems.Count == 0 ? "Check: no problem; the game can play this level" : $"Check: {problems.Count} problems (see the level panel)";
        session.Selected = null;
        _showLevel = true;
    }

    /// <summary>The fields a level can set on a template's root, read once per template.</summary>
    private IReadOnlyList<FieldInfoRow> FieldsOf(string template)
    {
        if (_fields.TryGetValue(template, out var known)) return known;
        var content = GameSession.Of(Engine).Content;
        IReadOnlyList<FieldInfoRow> rows = Array.Empty<FieldInfoRow>();
        if (content.Templates.TryGet(template, out var t))
        {
            try { rows = FieldCatalog.Of(t.Build(Engine), content.Templates.Names).Select(r => r.Kind == FieldKind.TemplateName ? UsedFirst(r) : r).ToList(); }
            catch (Exception e) { session.Status = $"Cannot list the fields of {template}: {e.Message}"; }
        }
        // Stored even when the template is unknown or building it failed, so a failing template is
        // not built again on each request.
        _fields[template] = rows;
        return rows;
    }

    /// <summary>A template field's choices with the names the shipped levels give it first (hats for a hat, guns for a gun).</summary>
    private FieldInfoRow UsedFirst(FieldInfoRow row)
    {
        var levels = GameSession.Of(Engine).Content.Levels;
        // Walks the levels of all groups and collects the string values given to this field;
        // levels without a file are dropped.
        var used = levels.Groups.Values.SelectMany(g => g.levels).Select(l => levels.FileOf(l.Name)).OfType<Content.Levels.LevelFile>()
            .SelectMany(f => f.AllObjects())
            .Select(o => o.Fields.TryGetValue(row.Name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : null)
            .OfType<string>().Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();
        // With choices a, b, c and c in use the result is c, a, b. A used name missing from the
        // choices is still offered.
        return row with { Choices = used.Concat(row.Choices.Except(used)).ToList() };
    }

    /// <summary>The problems the last save or check found, as shown in the level panel.</summary>
    public IReadOnlyList<string> Problems => _problems;
}
