using Verdanto.Engine;
using Verdanto.Game.Scenes;

namespace Verdanto.Game;

/// <summary>The game's entry: registers its two scenes with an engine and opens the first.</summary>
public static class VerdantoGame
{
    public const int GameSceneIndex = 0;
    public const int ShopSceneIndex = 1;

    public static GameOptions Options { get; private set; } = new();

    /// <summary>Applies the host's options (seed, bot, ads) before the scenes are built.</summary>
    public static void Configure(GameOptions options)
    {
        Options = options;
        GameRandom.Seed(options.Seed);
        AdMediation.Service = new LocalAdNetwork(LocalAdSettings.FromOptions(options.Ads));
    }

    /// <summary>Registers the game scene (0) and the shop (1).</summary>
    public static void Register(Engine.Engine engine)
    {
        engine.RegisterScene(GameSceneIndex, new GameScene());
        engine.RegisterScene(ShopSceneIndex, new ShopScene());
    }

    /// <summary>Set when the game wants the host to close (the bot has played its days).</summary>
    public static bool QuitRequested { get; set; }

    /// <summary>Registers the scenes and opens the game scene; starts the bot when asked.</summary>
    public static Scene Start(Engine.Engine engine)
    {
        QuitRequested = false;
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
