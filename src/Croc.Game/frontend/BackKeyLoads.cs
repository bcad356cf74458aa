using Croc.Platform;

namespace Croc.Game;

/// <summary>Escape (or the pad's B) loads a scene: the level selections go back to the main menu.</summary>
public class BackKeyLoads : Component, IUpdate
{
    public string scene = SceneNames.MainMenu;

    public void Update()
    {
        if (Panels.BackPressed(World) && !World.SceneLoadPending) World.LoadScene(scene);
    }
}
