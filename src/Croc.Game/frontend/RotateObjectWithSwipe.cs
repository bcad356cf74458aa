using System.Numerics;
using Croc.Platform;
using Croc.Platform.Input;

namespace Croc.Game;

/// <summary>
/// Turns the display model: while the secondary pointer button is held, by the "Mouse X" and "Mouse Y" axes;
/// while the pointer is still and the axes move (the pad's right stick), by the axes too; otherwise it spins
/// slowly about its own up axis (<see cref="rotationSpeed"/> degrees per physics step).
/// </summary>
public class RotateObjectWithSwipe : Component, IFixedUpdate
{
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 1f;
    public float rotationSpeed = 0.25f;

    /// <summary>Tilt about the x axis is kept within this many degrees of upright (the model never turns over).</summary>
    public float maxTilt = 25f;

    private float _tilt;

    public void FixedUpdate()
    {
        TouchInput input = World.Input;
        float x = input.GetAxis(TouchInput.MouseX);
        float y = input.GetAxis(TouchInput.MouseY);
        bool dragging = input.GetMouseButton(1);
        bool stick = !dragging && input.MouseDelta == Vector2.Zero && (x != 0f || y != 0f);
        if (dragging || stick)
        {
            float tilt = Math.Clamp(_tilt - verticalSpeed * y, -maxTilt, maxTilt);
            float dx = tilt - _tilt;
            _tilt = tilt;
            Transform.Rotate(new Vector3(0f, -horizontalSpeed * x, 0f), worldSpace: true);
            Transform.Rotate(new Vector3(dx, 0f, 0f));
            return;
        }
        Transform.Rotate(new Vector3(0f, rotationSpeed, 0f), worldSpace: true);
    }
}
