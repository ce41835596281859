using System.Collections.Concurrent;
using System.Reflection;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Locale;

/// <summary>Puts a (possibly templated) text into the text widget on its object when the scene starts.</summary>
public class Localize : Component
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> TextProperties = new();

    public string text = "";
    public bool upperCase = true;

    protected override void OnFirstFrame()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.localeManager == null)
        {
            Engine.Log.Error("[Localize] NO LOCALEMANAGER FOUND");
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        var (widget, property) = FindTextWidget(Object);
        property?.SetValue(widget, gm.localeManager.fixText(text, upperCase));
    }

    /// <summary>The first other component of the object with a writable string property "Text" (the text widgets).</summary>
    internal static (Component? widget, PropertyInfo? property) FindTextWidget(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Localize || c.IsDestroyed) continue;
            var p = TextProperties.GetOrAdd(c.GetType(), static t =>
            {
                var prop = t.GetProperty("Text", BindingFlags.Public | BindingFlags.Instance);
                return prop != null && prop.PropertyType == typeof(string) && prop.CanWrite ? prop : null;
            });
            if (p != null) return (c, p);
        }
        return (null, null);
    }
}
