using System.Collections;
using Velto;
using Velto.UI;

/// <summary>Makes its button non-interactable for a short while after each click, so a double tap acts once.</summary>
public class TemporaryDisableBtn : Behaviour
{
    [SerializeField] public Button? _mainBtn;
    [SerializeField] public float _waitTime = 0.35f;

    protected override void Awake() => _mainBtn ??= GameObject.GetComponent<Button>();

    protected override void OnEnable() => _mainBtn?.OnClick.AddListener(_ShortDisable);

    // the listener comes off again so that enabling twice does not wait twice
    protected override void OnDisable() => _mainBtn?.OnClick.RemoveListener(_ShortDisable);

    public void _ShortDisable() => StartCoroutine(_WaitAndEnable(_waitTime));

    public IEnumerator _WaitAndEnable(float time)
    {
        if (_mainBtn is null) yield break;
        _mainBtn.Interactable = false;
        yield return new WaitForSeconds(time);
        _mainBtn.Interactable = true;
    }
}
