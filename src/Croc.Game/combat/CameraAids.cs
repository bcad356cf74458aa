/*
 * Small scene components that adjust cameras, the cursor and the crocodile's forward movement.
 * Four of them poll input or the clock in Update, while the cursor lock acts only once at start.
 * They don't call one another: the aim switch and the obstruction detector each work through an
 * AttackTriggerC, and the detector also passes its verdict to the body's motor through
 * PlayerMotorLink.
 */
using Croc.Platform;
using Croc.Platform.Input;
using Croc.Platform.Physics;
using Croc.Platform.StarterKit;

namespace Croc.Game;

/// <summary>Switches the attack controller between following the camera's aim and aiming at the screen's centre (key P).</summary>
public class SwitchAimModeC : Component, IUpdate
{
    public float targetHeightNormal = 1.6f;
    public float targetHeightRayCast = 1.2f;

    public const int SwitchKey = 112;

    public void Update()
    {
        if (World.Input.GetKeyDown(SwitchKey)) SwitchMode();
    }

    public void SwitchMode()
    {
        AttackTriggerC? attack = GetComponent<AttackTriggerC>();
        if (attack == null) return;
        FollowCamera? cam = attack.FollowCam;
        if (attack.aimingType == AimType.Raycast)
        {
            attack.aimingType = AimType.Normal;
            // The aiming type is already changed here, so the switch takes effect even when there
            // is no follow camera to adjust.
            if (cam == null) return;
            cam.LookTarget = Transform;
            cam.LookHeight = targetHeightNormal;
            cam.LockOn = false;
        }
        else
        {
            attack.aimingType = AimType.Raycast;
            if (cam == null) return;
            // Without a zoom point the camera keeps its current target; only the height and lock
            // change.
            if (attack.cameraZoomPoint != null) cam.LookTarget = attack.cameraZoomPoint;
            cam.LookHeight = targetHeightRayCast;
            cam.LockOn = true;
        }
    }
}

/// <summary>
/// Stops the crocodile walking forward into tagged obstacles: rays from its detection points (the children of
/// this object) along their forward axes; pulling back gives control back.
/// </summary>
public class ObstructionDetector : Component, IUpdate
{
    public float obstructionDistance = 1f;
    public string[] obstacleTags = Array.Empty<string>();
    public List<Transform> detectionPoints = new();
    public AttackTriggerC? Attacker;
    public RaycastHit rayHit;

    private GameObject? _body;

    protected override void OnEnable()
    {
        GameObject.Name = "ObstructionPointsParent";
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            // Enabling can happen more than once, so the check keeps a point from being listed,
            // and cast from, twice.
            if (!detectionPoints.Contains(child)) detectionPoints.Add(child);
        }
        Attacker ??= GetComponentInParent<AttackTriggerC>();
        // Without an attack controller among the parents, the root object is the one whose control
        // is switched.
        _body = Attacker?.GameObject ?? Transform.Root.GameObject;
    }

    public void Update()
    {
        float v = World.Input.GetAxis(TouchInput.Vertical);
        // With no vertical input, or during an attack, control stays as last set, so a blocked
        // crocodile remains blocked until the axis reads non-zero again.
        if (_body == null || v == 0f || (Attacker?.isAttacking ?? false)) return;
        PlayerMotorLink.For(_body).SetControl(!isBiengObstructed(v));
    }

    /// <summary>
    /// Only forward input can be obstructed: at -0.5 this returns false, so Update restores control
    /// and the crocodile can back away. Empty tags or points also mean unobstructed.
    /// </summary>
    public bool isBiengObstructed(float vertical)
    {
        if (obstacleTags.Length == 0 || !(vertical > 0f) || detectionPoints.Count == 0 || !World.HasPhysics) return false;
        foreach (Transform p in detectionPoints)
        {
            if (p == null || p.GameObject.IsDestroyed) continue;
            if (!World.Physics.Raycast(p.Position, p.Forward, out rayHit, obstructionDistance)) continue;
            // Only the one hit reported for each ray is checked; an untagged hit moves on to the
            // next point.
            string tag = rayHit.GameObject.Tag;
            foreach (string t in obstacleTags)
                if (t == tag) return true;
        }
        return false;
    }
}

/// <summary>Locks and hides the cursor for play.</summary>
public class LockMouseC : Component
{
    protected override void OnStart()
    {
        World.Input.CursorLocked = true;
        World.Input.CursorVisible = false;
    }
}

/// <summary>Key M shows or hides the minimap camera.</summary>
public class MinimapOnOffC : Component, IUpdate
{
    public GameObject? minimapCam;

    public const int ToggleKey = 109;

    public void Update()
    {
        if (World.Input.GetKeyDown(ToggleKey) && minimapCam != null) OnOffCamera();
    }

    public void OnOffCamera()
    {
        // Flips the camera object's own active flag, whatever the state of its parents.
        if (minimapCam != null && !minimapCam.IsDestroyed) minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}

/// <summary>A showcase camera that looks at an object and orbits it about the world's up axis.</summary>
public class RotateCameraAround : Component, IUpdate
{
    public GameObject? cam;
    public Transform? ObjectLookAt;

    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void OnStart()
    {
        cam ??= World.FindWithTag(Tags.MainCamera);
        // With no target assigned, the camera circles this component's own object.
        ObjectLookAt ??= Transform;
    }

    public void Update()
    {
        if (cam == null || cam.IsDestroyed || ObjectLookAt == null) return;
        cam.Transform.LookAt(ObjectLookAt);
        // Scaling by frame time keeps the orbit rate independent of frame rate: 10 degrees per
        // second over a 0.02 s frame turns 0.2 degrees.
        cam.Transform.RotateAround(ObjectLookAt.Position, System.Numerics.Vector3.UnitY, speed * Clock.DeltaTime);
    }
}
