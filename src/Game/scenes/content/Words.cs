using Verdanto.Engine;

namespace Verdanto.Game.Scenes.Content;

/// <summary>The praise words of the chopping board and their colours.</summary>
public static class Words
{
    public static readonly string[] Praise = { "Great!", "Yummy!", "Perfect!", "Nice Cut!", "Awesome!", "Tasty!", "Super!", "Wow!" };

    public static readonly Color[] Colors =
    {
        Color.Hex("#FFC83D"), Color.Hex("#5CC85A"), Color.Hex("#FF6B9A"), Color.Hex("#4FB7F0"), Color.Hex("#FF8A2B"), Color.Hex("#B07CF2"),
    };
}

/// <summary>A decoration of the shop: price, and how it looks in the kitchen.</summary>
public sealed record Decoration(string Name, int Price, Color Color, MeshShape Shape, System.Numerics.Vector3 KitchenPosition, System.Numerics.Vector3 Scale);

public static class Decorations
{
    public static readonly Decoration[] All =
    {
        new("Plant", 100, Color.Hex("#3FAE55"), MeshShape.Sphere, new(-3.2f, 0.9f, 3.6f), new(0.9f, 1.2f, 0.9f)),
        new("Clock", 150, Color.Hex("#FFFFFF"), MeshShape.Cylinder, new(0f, 3.1f, 4.4f), new(0.9f, 0.12f, 0.9f)),
        new("Painting", 250, Color.Hex("#FF8A2B"), MeshShape.Cube, new(2.4f, 2.6f, 4.36f), new(1.6f, 1.1f, 0.1f)),
        new("Rug", 300, Color.Hex("#D94C8C"), MeshShape.Cylinder, new(0f, 0.02f, 0.5f), new(3.2f, 0.02f, 2.2f)),
        new("Lamp", 400, Color.Hex("#FFD93B"), MeshShape.Cone, new(3.2f, 1.2f, 3.4f), new(0.7f, 0.8f, 0.7f)),
    };

    /// <summary>The record a new player starts with: day 1, no cash, nothing bought, music and sounds on.</summary>
    public static SaveObject StartingRecord() => new()
    {
        PlayerCurrency = 0,
        CollectedDonationValue = 0,
        NumberOfInitialCustomers = 1,
        Decorations = All.Select(_ => false).ToList(),
        CanPlayMusic = true,
        CanPlaySFX = true,
    };
}
