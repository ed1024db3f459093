namespace Verdanto.Game;

public partial class VerdantoGameManager
{
    /// <summary>The twelve kinds of ingredient.</summary>
    public enum VeggieType
    {
        Tomato = 0,
        Cucumber = 1,
        Lemon = 2,
        cabbage = 3,
        carrot = 4,
        Garlic = 5,
        Corn = 6,
        Radish = 7,
        SpringOnion = 8,
        Mint = 9,
        GemLettuces = 10,
        Parsley = 11,
    }

    /// <summary>The dressings and spices of the dressing table.</summary>
    public enum DressingType
    {
        BlackPepper = 0,
        Cinnamon = 1,
        Seasalt = 2,
        Sumac = 3,
        OliveOil = 4,
        Burghul = 5,
        Lemon = 6,
    }

    public enum SaladType
    {
        Tabbouleh = 0,
        Fattoush = 1,
        Cabbage = 2,
    }

    public enum DifficultyLevel
    {
        Easy = 0,
        Meduim = 1,
        Hard = 2,
    }

    /// <summary>The verdict on one stage; only <see cref="good"/> counts as right.</summary>
    public enum EvaluationType
    {
        none = 0,
        good = 1,
        bad = 2,
        verybad = 3,
    }
}
