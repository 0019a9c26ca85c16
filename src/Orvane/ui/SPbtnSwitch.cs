/*
 * Start shows the group, then subscribes the click handler; each click passes the opposite of
 * _isShowing to the method that sets objects, picture and flag together.
 */
using Velto;
using Velto.UI;

/// <summary>One button that shows or hides the group of special-effect buttons.</summary>
public class SPbtnSwitch : Behaviour
{
    [SerializeField] public GameObject[] _arrSPbtn = [];
    [SerializeField] public Button? _switchBtn;
    [SerializeField] public Sprite? _closeImg, _expandImg;
    [SerializeField] public bool _isShowing;

    protected override void Start()
    {
        // Overrides whatever _isShowing and the objects' active states were set to beforehand.
        SwitchSPbtnVisibility(true);
        _switchBtn?.OnClick.AddListener(_SwitchBtnClicked);
    }

    public void SwitchSPbtnVisibility(bool isShowing)
    {
        foreach (var go in _arrSPbtn) go.SetActive(isShowing);
        if (_switchBtn?.TargetGraphic is Image img) img.Sprite = isShowing ? _closeImg : _expandImg;
        _isShowing = isShowing;
    }

    public void _SwitchBtnClicked() => SwitchSPbtnVisibility(!_isShowing);
}
