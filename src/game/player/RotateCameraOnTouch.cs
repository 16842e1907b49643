using System.Numerics;
using Zolta.Engine;

namespace Zolta.Game;

/// <summary>
/// Turns its object with a one-finger drag: a drag across the full screen width turns the yaw by 180
/// degrees and one across the full height the roll by 90, both relative to where the touch began.
/// </summary>
public sealed class RotateCameraOnTouch : Component
{
    public Vector3 FirstPoint;
    public Vector3 SecondPoint;
    public Vector3 ThirdPoint;
    public float xAngle;
    public float yAngle;
    public float zAngle;
    public float xAngleTemp;
    public float yAngleTemp;
    public float zAngleTemp;

    public override void Start()
    {
        xAngle = 0f;
        yAngle = 0f;
        zAngle = 0f;
        Transform.Rotation = MathX.Euler(0f, 0f, 0f);
    }

    public override void Update()
    {
        if (Input.TouchCount <= 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            FirstPoint = new Vector3(touch.Position, 0f);
            xAngleTemp = xAngle;
            yAngleTemp = yAngle;
            zAngleTemp = zAngle;
        }
        if (touch.Phase == TouchPhase.Moved)
        {
            SecondPoint = new Vector3(touch.Position, 0f);
            ThirdPoint = SecondPoint;
            float w = Screen.Width, h = Screen.Height;
            if (w <= 0f || h <= 0f) return;
            xAngle = xAngleTemp + (SecondPoint.X - FirstPoint.X) * 180f / w;
            yAngle = yAngleTemp + (SecondPoint.Y - FirstPoint.Y) * 90f / h;
            Transform.Rotation = MathX.Euler(0f, xAngle, yAngle);
        }
    }
}
