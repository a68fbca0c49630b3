using Haulbay.Engine;
using Haulbay.Game.Content.Cargo;

namespace Haulbay.Game.Content.Gameplay;

/// <summary>
/// The jobs' cargo as the delivery uses it: each cargo template (registered again over the bare
/// one) gets a <see cref="LoadCounter"/> on its root and a <see cref="LoadIndividual"/> on each
/// item, carrying the item's share.
/// </summary>
public static class DeliveryCargoTemplates
{
    public static void Register()
    {
        foreach (var plan in CargoTemplates.Plans())
        {
            var p = plan;
            Template.Register(CargoTemplates.NameOf(p.Job), () => Fit(CargoTemplates.Build(p)));
        }
    }

    /// <summary>Adds the delivery's components to a built cargo.</summary>
    public static GameObject Fit(GameObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.GameObject.GetComponent<CargoItem>() is not { } item) continue;
            var share = child.GameObject.GetComponent<LoadIndividual>() ?? child.GameObject.AddComponent<LoadIndividual>();
            share.penaltyAmount = item.Share;
        }
        root.AddComponent<LoadCounter>();
        return root;
    }
}
