/*
 * Moves a camera by drag and by wheel, with coroutines doing the easing. While the button is held,
 * PanStep samples the pointer's speed and, each time interval runs out, starts a Glide to a
 * shifted position. A change of wheel direction starts a Zoom towards either the close view or the
 * height and pitch recorded in OnStart. Both stop all running routines first, so that two of them
 * never pull the camera at once.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;

/// <summary>A demonstration camera: dragging pans it over the ground plane in short eased steps; the wheel zooms in and out.</summary>
public sealed class CameraSmooth : Component
{
    bool isStarted;
    public float movingForce = 5f;
    public float zoomAngle = 11f;
    public float zoomHeight = 8f;
    public float zoomSpeed = 2f;
    Vector3 defaultRotation;
    Vector3 defaultPosition;
    bool zoomingOut;
    bool zoomingIn;
    public float interval = 0.05f;
    float intervalCache;
    Vector3 mouseForce;
    Vector3 LastMousePosition;

    protected override void OnStart()
    {
        defaultPosition = Transform.Position;
        defaultRotation = Rotation.ToEuler(Transform.LocalRotation);
        intervalCache = interval;
    }

    protected override void OnUpdate()
    {
        if (Pointer.GetButton(0))
        {
            if (!isStarted)
            {
                isStarted = true;
                // Starting from the present pointer position makes the first sample zero, so a
                // press does not make the camera jump.
                LastMousePosition = new Vector3(Pointer.Position, 0f);
                mouseForce = Vector3.Zero;
            }
            PanStep();
        }
        else if (isStarted || Pointer.GetButtonUp(0))
        {
            // Force not yet turned into a glide is dropped on release, while a glide already under
            // way runs to its end.
            mouseForce = Vector3.Zero;
            isStarted = false;
            LastMousePosition = Vector3.Zero;
        }

        float scroll = DemoAxes.GetAxis(DemoAxes.MOUSE_SCROLLWHEEL);
        // The flag stays set after the zoom arrives, so further scrolling the same way does not
        // restart it; scrolling the other way clears it.
        if (scroll < 0f && !zoomingOut)
        {
            StopAllRoutines();
            zoomingIn = false;
            zoomingOut = true;
            StartRoutine(Zoom(defaultPosition.Y, defaultRotation.X));
        }
        else if (scroll > 0f && !zoomingIn)
        {
            StopAllRoutines();
            zoomingOut = false;
            zoomingIn = true;
            StartRoutine(Zoom(zoomHeight, zoomAngle));
        }
    }

    /// <summary>
    /// With interval at 0.05 and frames of 0.02 s, three frames sample the drag and the fourth
    /// starts the glide.
    /// </summary>
    void PanStep()
    {
        float dt = Time.Delta;
        var pointer = new Vector3(Pointer.Position, 0f);
        if (interval > 0f)
        {
            if (dt > 0f)
            {
                // A share of the screen per second, scaled by movingForce: 1% of the width in a
                // 0.02 s frame gives 5 * 0.01 / 0.02 = 2.5 units. A zero frame time is skipped to
                // avoid dividing by it.
                mouseForce.X = movingForce * ((pointer.X - LastMousePosition.X) / Math.Max(1, Screen.Width)) / dt;
                mouseForce.Z = movingForce * ((pointer.Y - LastMousePosition.Y) / Math.Max(1, Screen.Height)) / dt;
            }
            LastMousePosition = pointer;
        }
        else
        {
            StopAllRoutines();
            var p = Transform.Position;
            // Subtracting moves the camera against the drag, so the ground appears to follow the
            // pointer.
            StartRoutine(Glide(new Vector3(p.X - mouseForce.X, p.Y, p.Z - mouseForce.Z)));
            mouseForce = Vector3.Zero;
            interval = intervalCache;
        }
        interval -= dt;
    }

    IEnumerator Glide(Vector3 target)
    {
        // Each frame covers a fraction of what is left, so the exact target might never be met;
        // coming within 0.1 ends the glide.
        while (Vector3.Distance(Transform.Position, target) > 0.1f)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, target, Mathf.Clamp01(2f * Time.Delta));
            yield return null;
        }
    }

    IEnumerator Zoom(float height, float angle)
    {
        while (true)
        {
            var p = Transform.Position;
            // Taking X and Z from the present position limits the move to height. The pitch uses
            // the same fraction k and stops where it is once the height is within 0.1.
            var target = new Vector3(p.X, height, p.Z);
            if (Vector3.Distance(p, target) <= 0.1f) yield break;
            float k = Math.Min(1f, zoomSpeed * Time.Delta);
            Transform.Position = Vector3.Lerp(p, target, k);
            var e = Rotation.ToEuler(Transform.LocalRotation);
            Transform.LocalRotation = Rotation.Euler(Mathf.LerpAngle(e.X, angle, k), e.Y, e.Z);
            yield return null;
        }
    }
}
