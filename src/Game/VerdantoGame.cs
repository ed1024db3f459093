using Verdanto.Engine;
using Verdanto.Game.Scenes;

namespace Verdanto.Game;

/// <summary>The game's entry: registers its two scenes with an engine and opens the first.</summary>
public static class VerdantoGame
{
    public const int GameSceneIndex = 0;
    public const int ShopSceneIndex = 1;

    static readonly EngineSlot<GameOptions> options = new(() => new GameOptions());
    static readonly EngineSlot<GameServices?> services = new();

    public static GameOptions Options => options.Value;

    /// <summary>The services the host handed in (the desktop's own until it does).</summary>
    public static GameServices Services
    {
        get => services.Value ??= new GameServices().Completed(Options);
        // Tests stand a double in for one service mid-run.
        internal set => services.Value = value;
    }

    /// <summary>Applies the host's options (seed, bot, ads) and services before the scenes are built.</summary>
    public static void Configure(GameOptions options, GameServices? services = null)
    {
        VerdantoGame.options.Value = options;
        GameRandom.Seed(options.Seed);
        Services = (services ?? new GameServices()).Completed(options);
    }

    /// <summary>Registers the game scene (0) and the shop (1).</summary>
    public static void Register(GameEngine engine)
    {
        engine.RegisterScene(GameSceneIndex, new GameScene());
        engine.RegisterScene(ShopSceneIndex, new ShopScene());
    }

    /// <summary>Registers the scenes and opens the game scene; starts the bot when asked.</summary>
    public static Scene Start(GameEngine engine)
    {
        Register(engine);
        var scene = engine.LoadSceneNow(GameSceneIndex);
        if (Options.Autoplay)
        {
            var bot = new GameObject("Autoplay");
            GameObject.DontDestroyOnLoad(bot);
            bot.AddComponent<Autoplay.DayBot>().DaysToPlay = Options.Days;
        }
        else KeyControls.Install();
        return scene;
    }
}
