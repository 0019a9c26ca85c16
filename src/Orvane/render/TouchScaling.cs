/*
 * Turns touches into changes of its object's scale, rotation and position. OnEnable shrinks the
 * object to nothing and starts GrowIn, and Update ignores touches until that sets isStart. Update
 * first takes new starting values when a finger lands or only one remains, then applies the
 * two-finger or one-finger movement, and last stores the first finger's position. Finger travel is
 * therefore measured from the previous handled frame, not from the start of the gesture.
 */
using System.Collections;
using System.Numerics;
using Velto;

/// <summary>
/// Two fingers scale an object (pinch) or turn it about its vertical axis (a swipe that keeps their distance);
/// one finger swings it around its parent's origin (and raises it on phones). It grows in one second after enabling.
/// </summary>
public class TouchScaling : Behaviour
{
    public float initialFingersDistance;
    public Vector2 initialFingerCenter;
    public Vector3 initialScale;
    public Vector3 initialRotate;
    public bool isStart;
    public int fingersOnScreen;
    public bool isMove;

    public const float GROW_DELAY = 1f, START_SCALE = 0.5f, MIN_SCALE = 0.3f, MAX_SCALE = 5f;

    protected override void OnEnable()
    {
        isStart = false;
        Transform.LocalScale = Vector3.Zero;
        StartCoroutine(GrowIn());
    }

    /// <summary>
    /// The size jumps to 0.5 in one step after the wait, with no sizes between.
    /// </summary>
    IEnumerator GrowIn()
    {
        yield return new WaitForSeconds(GROW_DELAY);
        Transform.LocalScale = new Vector3(START_SCALE);
        isStart = true;
    }

    protected override void Update()
    {
        int n = Input.TouchCount;
        if (!isStart || n == 0 || Camera.Main is null) return;
        var first = Input.GetTouch(0);
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            isMove = t.Phase == TouchPhase.Moved;
            // The second test catches the change from several fingers to one, as fingersOnScreen
            // still holds the previous count. The remaining finger may be another one, and without
            // a new start the object would jump.
            if (t.Phase == TouchPhase.Began || (n == 1 && fingersOnScreen > 1))
            {
                initialFingerCenter = first.Position;
                if (n == 2) initialFingersDistance = Vector2.Distance(first.Position, Input.GetTouch(1).Position);
                initialScale = Transform.LocalScale;
                initialRotate = Transform.EulerAngles;
            }
        }
        fingersOnScreen = n;
        // At least 1, so the divisions below never meet a zero.
        float width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);

        if (n == 2 && isMove)
        {
            float distance = Vector2.Distance(first.Position, Input.GetTouch(1).Position);
            float d = distance - initialFingersDistance;
            // Fingers 100 pixels further apart add 0.1 to each axis.
            var s = initialScale + new Vector3(d * 0.001f);
            Transform.LocalScale = Vector3.Clamp(s, new Vector3(MIN_SCALE), new Vector3(MAX_SCALE));
            // fingers that keep their distance swipe: a turn, not a pinch
            if (MathF.Abs(d) < 5)
                Transform.LocalEulerAngles = new Vector3(initialRotate.X, initialRotate.Y + (first.Position.X - initialFingerCenter.X) / width * -360f, initialRotate.Z);
            // The stored centre moves on every frame, so the scale and turn reached so far must
            // become the new start, or the next step would drop them.
            initialFingersDistance = distance;
            initialScale = Transform.LocalScale;
            initialRotate = Transform.LocalEulerAngles;
        }
        else if (n == 1 && isMove)
        {
            // A drag across a quarter of the width turns by 10 degrees.
            float degrees = (first.Position.X - initialFingerCenter.X) * 4 / width * 10;
            var local = Transform.LocalPosition;
            var turned = Vector3.Transform(local, MathV.Euler(0, degrees, 0));
            float rise = (first.Position.Y - initialFingerCenter.Y) * 4 / height;
            // A drag over a quarter of the height raises by 1 unit on iPhone and 2 on Android;
            // elsewhere the turn about the vertical axis leaves the height as it was.
            float y = Application.Platform switch
            {
                RuntimePlatform.IPhonePlayer => local.Y + rise,
                RuntimePlatform.Android => local.Y + 2 * rise,
                _ => turned.Y,
            };
            Transform.LocalPosition = new Vector3(turned.X, y, turned.Z);
        }
        initialFingerCenter = first.Position;
    }
}
