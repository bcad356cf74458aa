namespace Croc.Platform;

/// <summary>Loads a scene after a delay of game time.</summary>
public sealed class SceneAfter : Component, IUpdate
{
    public string scene = "";
    public float seconds = 1f;
    private float _elapsed;

    public void Update()
    {
        _elapsed += Clock.DeltaTime;
        if (_elapsed < seconds || scene.Length == 0) return;
        World.LoadScene(scene);
        scene = "";
    }
}
