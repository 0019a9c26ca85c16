using Velto;
using Velto.UI;

/// <summary>Performs its button's click from a binding (a key, a script) as if the button were tapped.</summary>
public class ButtonInvoke : Behaviour
{
    public Button? button;

    protected override void Awake() => button = GameObject.GetComponent<Button>() ?? GameObject.AddComponent<Button>();

    public void Invoke() => button?.OnClick.Invoke();
}
