using Velto;
using Velto.UI;

namespace Brisvale.Testing;

/// <summary>Tries the host's calls: a dialog, a toast with the typed text, and a message sent back.</summary>
public class AndroidMsgTest : Behaviour
{
    public Button? _showDialogBtn, _sendParamBtn, _recieveMsgBtn, _exitBtn;
    /// <summary>The typed text (the desktop has no text field; the scene sets it).</summary>
    public Text? _inputField;
    public Text? _mobileMsgTxt;
    public int _msgBtnStyle;

    protected override void OnEnable()
    {
        _msgBtnStyle = 70;
        _showDialogBtn?.OnClick.AddListener(ShowDialog);
        _sendParamBtn?.OnClick.AddListener(SendToast);
        _recieveMsgBtn?.OnClick.AddListener(AskBack);
    }

    protected override void OnDisable()
    {
        _showDialogBtn?.OnClick.RemoveListener(ShowDialog);
        _sendParamBtn?.OnClick.RemoveListener(SendToast);
        _recieveMsgBtn?.OnClick.RemoveListener(AskBack);
    }

    private void ShowDialog() => _CallMobileVoidFunction("showDialog");
    private void SendToast() => Call("createToastByVeltoMsg", _inputField?.Value ?? "");
    private void AskBack() => Call("sendMsgBackToVelto", GameObject.Name);

    public void _CallMobileVoidFunction(string functionName) => Call(functionName, null);

    private static void Call(string method, string? arg)
    {
        try { HostBridge.CallActivity(method, arg); }
        catch (InvalidOperationException e) { Log.Error(method + ": " + e.Message); }
    }

    public void _ReceiveMobileMsg(string msgFromMobile)
    {
        if (_mobileMsgTxt is not null) _mobileMsgTxt.Value = "由Android端傳來的字串為:" + msgFromMobile;
    }
}

public class iOSMsgTest : Behaviour
{
    public Text? _msgTxt;

    public void RecieveMessageFromiOS(string msg)
    {
        if (_msgTxt is not null) _msgTxt.Value = "從iOS得到的字串:\n" + msg;
    }
}

public class NativeiOS { }

/// <summary>Asks for the camera and keeps a rationale dialog up until it is granted.</summary>
public class PermissionTest : Behaviour
{
    public GameObject? dialog;

    protected override void Start()
    {
        if (!Permissions.HasUserAuthorizedPermission(Permissions.Camera))
        {
            Permissions.RequestUserPermission(Permissions.Camera);
            dialog = new GameObject("PermissionDialog");
        }
        Log.Info("get permission");
    }

    protected override void Update()
    {
        if (dialog is null) return;
        if (Permissions.HasUserAuthorizedPermission(Permissions.Camera))
        {
            Destroy(dialog);
            dialog = null;
        }
        else if (dialog.GetComponent<PermissionsRationaleDialog>() is null) dialog.AddComponent<PermissionsRationaleDialog>();
    }
}

/// <summary>Why the camera is needed, shown while it is refused.</summary>
public class PermissionsRationaleDialog : Behaviour { }
