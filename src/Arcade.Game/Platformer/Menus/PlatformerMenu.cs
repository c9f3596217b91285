using Arcade.Engine;
using Arcade.Engine.UI;
using Arcade.Game.Platformer.LevelPieces;
using Arcade.Kits.Platformer.Persistence;

namespace Arcade.Game.Platformer.Menus;

/// <summary>The platformer's menu: a new game from the first level, "Continue" (shown only when a save names a level
/// reached) back to that level with what was saved, and the results screen's way home. The menu's own panels switch
/// with the front end's object switches.</summary>
public class PlatformerMenu : Component
{
    /// <summary>The first level.</summary>
    public string firstLevel = "Level1";

    /// <summary>The scenes that are the game's levels: only these are continued.</summary>
    public string[] levels = ["Level1", "Level2", "Level3"];

    /// <summary>The "Continue" button, shown only when there is a level to continue.</summary>
    public SceneObject? continueButton;

    /// <summary>The control focused when "Continue" is shown: a returning player's likeliest choice.</summary>
    public UiControl? continueControl;

    /// <summary>Whether opening this scene forgets the saved progress (the results screen: the game is won).</summary>
    public bool clearProgressOnStart;

    /// <summary>The level the save names, or null.</summary>
    public string? ContinueLevel
    {
        get
        {
            var level = LevelProgress.Reached(PersistentDataRegistry.Instance);
            // A save naming another scene (the shooter, this menu: an edited file) has nothing to continue.
            return level is not null && Array.IndexOf(levels, level) >= 0 && InBuild(level) ? level : null;
        }
    }

    // A save naming a scene this build does not have (an older version, an edited file) is ignored.
    private static bool InBuild(string scene)
    {
        var list = World.RequireCurrent().Scenes.BuildList;
        for (int i = 0; i < list.Count; i++) if (list[i].Name == scene) return true;
        return false;
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (clearProgressOnStart)
        {
            var registry = PersistentDataRegistry.Instance;
            registry.Clear();
            registry.WriteFile();
        }
        bool canContinue = ContinueLevel is not null;
        continueButton?.SetActive(canContinue);
        if (canContinue && continueControl is not null) SceneObject.World?.GetSystem<UiSystem>()?.Focus(continueControl);
    }

    /// <summary>Starts afresh: everything saved is forgotten and the first level loads.</summary>
    public void StartGame()
    {
        var registry = PersistentDataRegistry.Instance;
        registry.Clear();
        registry.WriteFile();
        Clock.Scale = 1f;
        Scenes.Load(firstLevel);
    }

    /// <summary>Loads the level reached, where the registry hands back the inventory and the rest; starts afresh
    /// when there is nothing to continue.</summary>
    public void ContinueGame()
    {
        var level = ContinueLevel;
        if (level is null)
        {
            StartGame();
            return;
        }
        Clock.Scale = 1f;
        Scenes.Load(level);
    }
}
