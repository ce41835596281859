/*
 * Builds the settings card and the page viewer that opens over it, and hands their controls to the
 * SettingPanel and DocumentPanel components that run them. Both components sit on the host itself,
 * while the visuals go into two child objects, Panel and Documents, which are switched off before
 * Build returns. BuildDocuments runs last, so its panel is the later child of the host. No click
 * is subscribed here; the components receive their buttons, switches and texts through fields.
 */
using System.Numerics;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI.Layout;

/// <summary>The settings panel: sound and vibration switches, the graphics quality, the two pages and the feedback contact.</summary>
public static class SettingsLayout
{
    public const int SortOrder = 20;

    public static SettingPanel Build(SceneObject host, GameTexts texts)
    {
        var settings = host.AddComponent<SettingPanel>();
        var panel = UiKit.Fill(host, "Panel").Object;
        UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 40), new Vector2(900, 1300)).Object;
        UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -60), new Vector2(800, 120), texts.Get(TextIds.SettingsTitle), 88, UiPalette.Ink, pivot: UiKit.Top);
        settings.btn_close = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);

        // A row's plate and its control must be given the same y, here -250, because nothing ties
        // them together afterwards. Rows step down by 150 and a plate is 130 high, which leaves 20
        // units between them.
        Row(card, "SoundRow", -250, texts.Get(TextIds.Sound));
        settings.tgl_sound = UiKit.Switch(card, "Sound", UiKit.Top, new Vector2(220, -250), isOn: true);
        Row(card, "VibrationRow", -400, texts.Get(TextIds.Vibration));
        settings.tgl_vibrator = UiKit.Switch(card, "Vibration", UiKit.Top, new Vector2(220, -400), isOn: true);

        Row(card, "QualityRow", -550, texts.Get(TextIds.Quality));
        // Auto is only the label the button starts with; no quality setting is read or applied
        // here.
        settings.btn_quality = UiKit.Button(card, "Quality", UiKit.Top, new Vector2(200, -550), new Vector2(260, 100), SettingPanel.QualityLabel(texts, Runtime.Rendering.GraphicsQuality.Auto), ButtonStyle.Info, 50);

        settings.btn_yszc = UiKit.Button(card, "Privacy", UiKit.Top, new Vector2(0, -720), new Vector2(640, 120), texts.Get(TextIds.PrivacyPolicy), ButtonStyle.Info, 54);
        settings.btn_yhxy = UiKit.Button(card, "Agreement", UiKit.Top, new Vector2(0, -880), new Vector2(640, 120), texts.Get(TextIds.UserAgreement), ButtonStyle.Info, 54);
        settings.btn_yhfk = UiKit.Button(card, "Feedback", UiKit.Top, new Vector2(0, -1040), new Vector2(640, 120), texts.Get(TextIds.Feedback), ButtonStyle.Primary, 54);
        settings.m_vivoEmail = UiKit.Text(card, "Email", UiKit.Bottom, new Vector2(0, 60), new Vector2(800, 70), "", 40, UiPalette.InkSoft);
        settings.panel = panel;
        // Only the child with the visuals is switched off. SettingPanel sits on the host, so its
        // own object stays enabled and it can reach this panel through its field.
        panel.SetEnabled(false);
        settings.documents = BuildDocuments(host, texts);
        return settings;
    }

    /// <summary>The page viewer for the shipped privacy policy and user agreement, over the settings card.</summary>
    private static DocumentPanel BuildDocuments(SceneObject host, GameTexts texts)
    {
        var panel = UiKit.Fill(host, "Documents").Object;
        UiKit.Backdrop(panel, "Dim", UiPalette.Dim, blocks: true);
        var card = UiKit.Card(panel, "Card", UiKit.Center, new Vector2(0, 20), new Vector2(960, 1600)).Object;
        var docs = host.AddComponent<DocumentPanel>();
        docs.panel = panel;
        // The shipped pages exist in the two languages the texts are complete in.
        docs.language = texts.Language == "EN" ? GameLanguages.English : GameLanguages.Chinese;
        docs.missingText = texts.Get(TextIds.TextMissing);
        docs.title = UiKit.Text(card, "Title", UiKit.Top, new Vector2(0, -50), new Vector2(760, 110), "", 72, UiPalette.Ink, pivot: UiKit.Top);
        docs.btn_close = UiKit.RoundButton(card, "Close", UiKit.TopRight, new Vector2(-70, -70), 110, "×", ButtonStyle.Danger, 70);
        // 820 × 1150 at 40 px a line with 1.2 line spacing: 24 lines of about 20 ems.
        const float BodyFont = 40, BodyWidth = 820, BodyHeight = 1150;
        docs.body = UiKit.Text(card, "Body", UiKit.Top, new Vector2(0, -190), new Vector2(BodyWidth, BodyHeight), "", BodyFont, UiPalette.Ink,
            UiTextAlignment.Left, pivot: UiKit.Top);
        // 820 / 40 gives 20.5 ems, and the factor 0.96 holds back about 4%, which leaves 19.68 ems
        // to a line.
        docs.emsPerLine = BodyWidth / BodyFont * 0.96f;
        // A line takes 40 × 1.2 = 48 units and 1150 / 48 is 23.96; the cast cuts that to 23 and
        // one more line is held back, so a page gets 22.
        docs.linesPerPage = (int)(BodyHeight / (BodyFont * 1.2f)) - 1;
        docs.btn_prev = UiKit.Button(card, "Previous", UiKit.Bottom, new Vector2(-280, 80), new Vector2(260, 110), texts.Get(TextIds.PagePrevious), ButtonStyle.Info, 48);
        docs.btn_next = UiKit.Button(card, "Next", UiKit.Bottom, new Vector2(280, 80), new Vector2(260, 110), texts.Get(TextIds.PageNext), ButtonStyle.Info, 48);
        docs.pageLabel = UiKit.Text(card, "Page", UiKit.Bottom, new Vector2(0, 80), new Vector2(240, 90), "1 / 1", 46, UiPalette.InkSoft);
        panel.SetEnabled(false);
        return docs;
    }

    private static void Row(SceneObject card, string name, float y, string label)
    {
        // The label runs from 50 units inside the plate's left edge, x = -330 on the card, to x =
        // 70. That is where the 260 wide quality button centred at x = 200 begins, so a wider
        // label would run under it.
        var row = UiKit.Image(card, name, UiKit.Top, new Vector2(0, y), new Vector2(760, 130), UiColors.FromHex("#F3E3C4"), radius: 40);
        UiKit.Text(row.Object, "Label", UiKit.Left, new Vector2(50, 0), new Vector2(400, 100), label, 60, UiPalette.Ink, UiTextAlignment.Left, pivot: UiKit.Left);
    }
}
