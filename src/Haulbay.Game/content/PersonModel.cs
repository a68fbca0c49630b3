using System.Numerics;
using Haulbay.Engine;
using Haulbay.Game.Content.City;
using Haulbay.Game.Content.Trucks;

namespace Haulbay.Game.Content;

/// <summary>
/// The people of the city and the truck's driver on foot: a standing figure built from boxes and
/// balls, feet on the ground at the origin, facing +Z. The body (torso, arms, head) is one mesh and
/// each leg its own, hinged at the hip, so a walk swings the legs. A handful of looks (shirts,
/// trousers or skirts, a headscarf on some) keep a crowd from looking cloned. Built once per city
/// and shared by every figure of that look.
/// </summary>
public sealed class PersonModel
{
    /// <summary>Height of the hip hinge above the feet, metres.</summary>
    public const float HipHeight = 0.86f;

    /// <summary>Head top above the feet, metres.</summary>
    public const float Height = 1.66f;

    /// <summary>Radius a figure takes up on the ground (shoulders), metres.</summary>
    public const float Radius = 0.28f;

    /// <summary>One look: clothes, skin and whether the head is covered.</summary>
    public readonly record struct Look(Color Shirt, Color Legs, Color Skin, Color Hair, bool Headscarf);

    /// <summary>The looks the city's people come in; the driver wears the first (the truck company's blue shirt).</summary>
    public static readonly Look[] Looks =
    [
        new(Color.FromHex("2B6CB0"), new Color(0.2f, 0.2f, 0.25f), Color.FromHex("C68642"), new Color(0.05f, 0.04f, 0.03f), false),
        new(Color.FromHex("E2E8F0"), new Color(0.15f, 0.18f, 0.3f), Color.FromHex("B07A45"), new Color(0.05f, 0.04f, 0.03f), false),
        new(Color.FromHex("C53030"), new Color(0.25f, 0.22f, 0.2f), Color.FromHex("8D5524"), new Color(0.06f, 0.05f, 0.04f), false),
        new(Color.FromHex("D69E2E"), new Color(0.12f, 0.12f, 0.14f), Color.FromHex("C68642"), Color.FromHex("2F855A"), true),
        new(Color.FromHex("805AD5"), new Color(0.3f, 0.25f, 0.35f), Color.FromHex("E0AC69"), Color.FromHex("F6E05E"), true),
        new(Color.FromHex("38A169"), new Color(0.35f, 0.3f, 0.22f), Color.FromHex("A86B3C"), new Color(0.05f, 0.04f, 0.03f), false),
        new(Color.FromHex("2C7A7B"), new Color(0.2f, 0.2f, 0.22f), Color.FromHex("C68642"), Color.FromHex("1A202C"), true),
        new(Color.FromHex("DD6B20"), new Color(0.4f, 0.35f, 0.3f), Color.FromHex("8D5524"), new Color(0.05f, 0.04f, 0.03f), false),
    ];

    private readonly Mesh[] bodies;
    private readonly Mesh[] legs;

    /// <summary>The material every figure draws with (the colours are in the meshes).</summary>
    public Material Material { get; }

    public PersonModel()
    {
        Material = new Material("People") { Smoothness = 0.15f };
        bodies = new Mesh[Looks.Length];
        legs = new Mesh[Looks.Length];
        for (int i = 0; i < Looks.Length; i++)
        {
            bodies[i] = BodyMesh(Looks[i], i);
            legs[i] = LegMesh(Looks[i], i);
        }
    }

    /// <summary>A figure of look <paramref name="look"/> (wrapped into range) under <paramref name="parent"/>, or at the scene's root.</summary>
    public PersonFigure Build(Transform? parent, string name, int look)
    {
        int k = ((look % Looks.Length) + Looks.Length) % Looks.Length;
        var root = new GameObject(name);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        var body = CityObjects.Visual(root.Transform, "Body", bodies[k], Material);
        var left = CityObjects.Visual(root.Transform, "LegL", legs[k], Material, new Vector3(-0.09f, HipHeight, 0f));
        var right = CityObjects.Visual(root.Transform, "LegR", legs[k], Material, new Vector3(0.09f, HipHeight, 0f));
        var figure = root.AddComponent<PersonFigure>();
        figure.Body = body.Transform;
        figure.LegLeft = left.Transform;
        figure.LegRight = right.Transform;
        return figure;
    }

    // Torso, arms hanging at the sides, neck, head, hair or a headscarf.
    private static Mesh BodyMesh(Look look, int index)
    {
        var b = new MeshBuilder();
        const float hip = HipHeight;
        Solid.Box(b, new Vector3(-0.17f, hip - 0.04f, -0.1f), new Vector3(0.17f, hip + 0.52f, 0.1f), look.Shirt);
        // Belt line, so the shirt and the legs read apart.
        Solid.Box(b, new Vector3(-0.175f, hip - 0.06f, -0.105f), new Vector3(0.175f, hip + 0.02f, 0.105f), look.Legs);
        foreach (float x in (float[])[-0.215f, 0.215f])
        {
            var shoulder = new Vector3(x, hip + 0.48f, 0f);
            var elbow = new Vector3(x * 1.05f, hip + 0.2f, 0.01f);
            var hand = new Vector3(x * 1.05f, hip - 0.06f, 0.04f);
            Solid.Bar(b, shoulder, elbow, 0.085f, look.Shirt);
            Solid.Bar(b, elbow, hand, 0.07f, look.Skin);
        }
        Solid.Box(b, new Vector3(-0.045f, hip + 0.52f, -0.04f), new Vector3(0.045f, hip + 0.6f, 0.04f), look.Skin);
        var head = new Vector3(0f, Height - 0.13f, 0.01f);
        Shapes.Ball(b, head, new Vector3(0.1f, 0.125f, 0.11f), 8, 5, look.Skin);
        if (look.Headscarf)
        {
            // Covers the head and falls over the shoulders; the face stays open at the front.
            Shapes.Ball(b, head + new Vector3(0f, 0.02f, -0.025f), new Vector3(0.118f, 0.14f, 0.115f), 8, 5, look.Hair);
            Solid.Box(b, new Vector3(-0.14f, hip + 0.42f, -0.12f), new Vector3(0.14f, hip + 0.6f, 0.09f), look.Hair);
        }
        else
        {
            Shapes.Ball(b, head + new Vector3(0f, 0.05f, -0.02f), new Vector3(0.105f, 0.085f, 0.11f), 8, 3, look.Hair);
        }
        return b.ToMesh("PersonBody" + index);
    }

    // One leg hanging from the hip hinge at the origin, shoe at the bottom pointing +Z.
    private static Mesh LegMesh(Look look, int index)
    {
        var b = new MeshBuilder();
        Solid.Box(b, new Vector3(-0.065f, -HipHeight + 0.08f, -0.07f), new Vector3(0.065f, 0f, 0.07f), look.Legs);
        Solid.Box(b, new Vector3(-0.06f, -HipHeight, -0.08f), new Vector3(0.06f, -HipHeight + 0.08f, 0.14f), new Color(0.1f, 0.09f, 0.08f));
        return b.ToMesh("PersonLeg" + index);
    }
}
