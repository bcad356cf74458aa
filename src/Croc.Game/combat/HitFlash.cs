using Croc.Platform;
using Croc.Platform.Rendering;

namespace Croc.Game;

/// <summary>
/// Lights a struck body's meshes up white for a moment (<see cref="Seconds"/>): their emission takes
/// <see cref="FlashEmission"/> on top of their own, which they get back afterwards. Added to the target on its first hit; a hit during a flash only lengthens it. Marks on the ground (blob
/// shadows) and effects that are not showing are left alone.
/// </summary>
public sealed class HitFlash : Component, IUpdate
{
    public const float Seconds = 0.1f;

    /// <summary>Added to the light a mesh gives off while it flashes: enough to wash any colour out to near white.</summary>
    public static readonly Color FlashEmission = new(0.85f, 0.85f, 0.85f);

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Color> _saved = new();
    private float _left;

    /// <summary>True while the body shows the flash.</summary>
    public bool Flashing => _left > 0f;

    /// <summary>Flashes <paramref name="target"/> (adding the flash to it the first time); returns the flash.</summary>
    public static HitFlash Flash(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        HitFlash f = target.GetComponent<HitFlash>() ?? target.AddComponent<HitFlash>();
        f.Begin();
        return f;
    }

    /// <summary>Starts (or lengthens) the flash.</summary>
    public void Begin()
    {
        if (_left <= 0f)
        {
            _renderers.Clear();
            _saved.Clear();
            GameObject.GetComponentsInChildren(_renderers);
            for (int i = _renderers.Count - 1; i >= 0; i--)
            {
                MeshRenderer r = _renderers[i];
                if (r.Material.Decal || r.Material.Transparent) _renderers.RemoveAt(i);
            }
            foreach (MeshRenderer r in _renderers)
            {
                _saved.Add(r.Emission);
                Color e = r.Emission;
                r.Emission = new Color(e.R + FlashEmission.R, e.G + FlashEmission.G, e.B + FlashEmission.B, e.A);
            }
        }
        _left = Seconds;
    }

    public void Update()
    {
        if (_left <= 0f) return;
        _left -= Clock.DeltaTime;
        if (_left <= 0f) Restore();
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        _left = 0f;
        for (int i = 0; i < _renderers.Count; i++)
            if (!_renderers[i].IsDestroyed) _renderers[i].Emission = _saved[i];
        _renderers.Clear();
        _saved.Clear();
    }
}
