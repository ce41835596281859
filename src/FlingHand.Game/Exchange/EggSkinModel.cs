using FlingHand.Game.Content;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Exchange;

/// <summary>A stand of egg hand models, one per hand, showing one at a time (previews).</summary>
public class EggSkinModel : Component
{
    public List<SceneObject> eggSkins = new();

    public void ShowEggSkin(int _index)
    {
        for (int i = 0; i < eggSkins.Count; i++) eggSkins[i]?.SetEnabled(i == _index);
    }

    /// <summary>The model of <paramref name="hand"/>, as the hand wears it in play.</summary>
    public static ObjectTemplate Template(NewHandSkin hand) => EggHandModel.Template(hand);

    /// <summary>Puts a model of each hand under <paramref name="parent"/>, all hidden; returns the stand.</summary>
    public static EggSkinModel Fill(SceneObject parent, IReadOnlyList<NewHandSkin> hands)
    {
        var stand = parent.GetComponent<EggSkinModel>() ?? parent.AddComponent<EggSkinModel>();
        foreach (var hand in hands)
        {
            var engine = parent.Engine ?? throw new InvalidOperationException("The stand must be born.");
            var model = engine.Spawn(hand.objHand ?? Template(hand), parent.Transform);
            model.SetEnabled(false);
            stand.eggSkins.Add(model);
        }
        return stand;
    }
}
