using Haulbay.Engine;
using Haulbay.Engine.Hosting;

namespace Haulbay.Game.Content.Trucks;

/// <summary>
/// The paints a truck can be given in the garage, after its factory paint (index 0). The choice of
/// each truck is a stored preference (<see cref="Pref.GetTruckPaint"/>); the truck models read it
/// when they are built, in the garage and on the road alike.
/// </summary>
public static class TruckPaint
{
    /// <summary>What a new coat of paint costs, whatever the colour.</summary>
    public const float Price = 1500f;

    /// <summary>The paints after the factory one, with their names as the garage shows them.</summary>
    public static readonly (string Name, Color Color)[] Palette =
    [
        ("Putih Salju", Color.FromHex("F0F0EC")),
        ("Hitam Arang", Color.FromHex("1E1F22")),
        ("Merah Cabai", Color.FromHex("B71C1C")),
        ("Oranye Jeruk", Color.FromHex("E8742A")),
        ("Kuning Kunyit", Color.FromHex("F2B705")),
        ("Hijau Daun", Color.FromHex("3C8D2F")),
        ("Biru Laut", Color.FromHex("1F4E8C")),
        ("Perak", Color.FromHex("A7ADB4")),
    ];

    public const string FactoryName = "Warna Pabrik";

    /// <summary>Number of choices, the factory paint included.</summary>
    public static int Count => Palette.Length + 1;

    /// <summary>The choice stored for a truck: 0 (factory) to <see cref="Count"/> − 1; an unknown value reads as 0.</summary>
    public static int ChosenIndex(int carId)
    {
        if (EngineHost.Current is null) return 0;
        int i = Pref.GetTruckPaint(carId);
        return i >= 0 && i < Count ? i : 0;
    }

    /// <summary>The colour of choice <paramref name="index"/> for a truck (0 is its factory paint).</summary>
    public static Color ColorOf(int carId, int index) =>
        index > 0 && index < Count ? Palette[index - 1].Color : TruckSpec.ForCar(carId).Paint;

    public static string NameOf(int index) => index > 0 && index < Count ? Palette[index - 1].Name : FactoryName;

    /// <summary>The paint the owner chose for a truck, or null for its factory paint.</summary>
    public static Color? Chosen(int carId)
    {
        int i = ChosenIndex(carId);
        return i == 0 ? null : Palette[i - 1].Color;
    }
}
