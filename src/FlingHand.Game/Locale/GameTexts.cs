using System.Globalization;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace FlingHand.Game.Locale;

/// <summary>
/// The interface texts of one running game: the locale table in the engine's language. Screens built
/// before the game controller exists (the loading screen, the advertising overlay) read the shipped
/// table; once the controller has loaded, its own <see cref="LocaleManager"/> answers.
/// </summary>
public sealed class GameTexts
{
    private LocaleManager _manager;

    private GameTexts(LocaleManager manager) => _manager = manager;

    public LocaleManager Manager => _manager;

    /// <summary>The engine's texts, made from the shipped table and the engine's language on first use.</summary>
    public static GameTexts Of(Engine engine)
    {
        if (engine.Services.Get<GameTexts>() is { } texts) return texts;
        var manager = NewManager(engine);
        if (CoreObjects.ReadLocaleTable(engine) is { } json) manager.init(json);
        texts = new GameTexts(manager);
        engine.Services.Set(texts);
        return texts;
    }

    /// <summary>A table manager that takes the engine's system language (or the language setting).</summary>
    public static LocaleManager NewManager(Engine engine)
    {
        var language = engine.Services.Get<ISystemLanguage>();
        return new LocaleManager(language == null ? null : () => LanguageHelper.FromCulture(language.UiCulture));
    }

    /// <summary>From now on the game controller's table answers.</summary>
    public void Use(LocaleManager manager) => _manager = manager;

    /// <summary>Code of the language in use ("ZH", "EN", ...).</summary>
    public string Language => string.IsNullOrEmpty(_manager.OVERRIDE_LOCALE) ? _manager.langCode : _manager.OVERRIDE_LOCALE;

    /// <summary>The text of <paramref name="id"/>; the id itself when the table has nothing for it, so a lost entry shows, not a blank.</summary>
    public string Get(string id)
    {
        string text = _manager.getText(id, false);
        return text.Length > 0 ? text : id;
    }

    /// <summary>The text of <paramref name="id"/> with "{0}", "{1}"... replaced by <paramref name="values"/>.</summary>
    public string Format(string id, params object[] values)
    {
        string text = Get(id);
        for (int i = 0; i < values.Length; i++)
        {
            string value = Convert.ToString(values[i], CultureInfo.InvariantCulture) ?? "";
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", value, StringComparison.Ordinal);
        }
        return text;
    }
}
