namespace Croc.Platform.StarterKit;

/// <summary>
/// Puts the follow camera behind its character each time the gameplay camera is shown again (after the
/// briefing placed the crocodile at the quest's start and heading, after a meal).
/// </summary>
public sealed class BehindWhenShown : Component
{
    protected override void OnEnable()
    {
        if (GetComponent<FollowCamera>() is { BodyTarget: { } body } follow) follow.Yaw = body.EulerAngles.Y;
    }
}
