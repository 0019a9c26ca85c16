using System.Numerics;
using Velto;
using Velto.UI;

/// <summary>Where a message bubble sits on one side of a chat.</summary>
[Serializable]
public struct RectTransformValue
{
    public Vector2 Position;
    public Vector3 Scale;
    public Vector2 AnchorsMin, AnchorsMax;
}

/// <summary>Places a message bubble on the left (others') or the right (mine).</summary>
public class MessageRect : Behaviour
{
    public RectTransform? rectTransform;
    public RectTransformValue LeftState, RightState;

    protected override void Awake() => rectTransform ??= GameObject.GetComponent<RectTransform>();

    public virtual void SetState(bool isMine)
    {
        if (rectTransform is null) return;
        var s = isMine ? RightState : LeftState;
        rectTransform.AnchoredPosition = s.Position;
        rectTransform.LocalScale = s.Scale;
        rectTransform.AnchorMin = s.AnchorsMin;
        rectTransform.AnchorMax = s.AnchorsMax;
    }
}

/// <summary>A message bubble that also aligns its text to its side, every frame.</summary>
public class MessageText : MessageRect
{
    public Text? text;
    public TextAnchor LeftTextAnchor = TextAnchor.MiddleLeft, RightTextAnchor = TextAnchor.MiddleRight;
    [SerializeField] public bool _isMine;

    protected override void Update() => SetState(_isMine);

    public override void SetState(bool isMine)
    {
        _isMine = isMine;
        base.SetState(isMine);
        if (text is not null) text.Alignment = isMine ? RightTextAnchor : LeftTextAnchor;
    }
}
