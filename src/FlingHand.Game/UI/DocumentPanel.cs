using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// Shows a text that ships with the game (the privacy policy, the user agreement) page by page in
/// the game's own panel, for when no browser can show the web page.
/// </summary>
public class DocumentPanel : Component
{
    public const string PrivacyPolicy = "privacy-policy";
    public const string UserAgreement = "user-agreement";
    public const string DocsFolder = "docs";

    public SceneObject? panel;
    public UiText? title;
    public UiText? body;
    public UiText? pageLabel;
    public UiButton? btn_prev;
    public UiButton? btn_next;
    public UiButton? btn_close;

    /// <summary>The body box in ems of its font (width) and in lines (height); set by the layout.</summary>
    public float emsPerLine = 20;
    public int linesPerPage = 14;

    /// <summary>Language of the texts ("zh" or "en"); the game's language decides.</summary>
    public string language = "zh";

    /// <summary>Said in place of a document that did not ship; set by the layout in the game's language.</summary>
    public string missingText = "";

    public List<string> pages = new();
    public int page;

    public bool IsOpen => panel != null && panel.EnabledSelf;

    protected override void OnCreated()
    {
        btn_prev?.Clicked.Subscribe(() => Turn(-1));
        btn_next?.Clicked.Subscribe(() => Turn(+1));
        btn_close?.Clicked.Subscribe(Close);
        panel?.SetEnabled(false);
    }

    /// <summary>Opens the named document (<see cref="PrivacyPolicy"/> or <see cref="UserAgreement"/>).</summary>
    public void Open(string document)
    {
        var text = Read(document);
        int firstBreak = text.IndexOf('\n');
        string heading = firstBreak > 0 ? text[..firstBreak].Trim() : document;
        string rest = firstBreak > 0 ? text[(firstBreak + 1)..].TrimStart('\n', '\r') : text;
        if (title != null) title.Text = heading;
        pages = DocumentPages.Split(rest, emsPerLine, linesPerPage);
        page = 0;
        panel?.SetEnabled(true);
        Show();
    }

    public void Close()
    {
        UiSound.PlayClick();
        panel?.SetEnabled(false);
    }

    public void Turn(int by)
    {
        UiSound.PlayClick();
        page = Math.Clamp(page + by, 0, Math.Max(0, pages.Count - 1));
        Show();
    }

    private void Show()
    {
        if (body != null) body.Text = pages.Count > 0 ? pages[page] : "";
        if (pageLabel != null) pageLabel.Text = $"{page + 1} / {Math.Max(1, pages.Count)}";
        btn_prev?.Object.SetEnabled(page > 0);
        btn_next?.Object.SetEnabled(page < pages.Count - 1);
    }

    // The shipped text in the game's language, else the Chinese one; a missing file says so and logs.
    private string Read(string document)
    {
        foreach (var lang in new[] { language, "zh" })
        {
            var path = Path.Combine(PlatformSettings.AssetsFolder, DocsFolder, $"{document}.{lang}.txt");
            try
            {
                if (File.Exists(path)) return File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"{path}: cannot be read ({e.Message})");
            }
        }
        Engine.Log.Warning($"No shipped text for '{document}'");
        return document + "\n" + missingText;
    }
}
