using Orvane.App.Host;
using Velto;
using Velto.Flow;
using Velto.UI;

namespace Orvane.App.Hunt;

/// <summary>
/// The phone's back button in the hunt: it pages the tutorial, closes the topmost notice or sheet,
/// leaves the camera view for the map; only on the bare map does it go back to the start page.
/// </summary>
public static class HuntBack
{
    public static BackRule Install(GameManager gm, HuntScreens screens, StateMachine flow, Teach teach, Button closeDetail)
    {
        var rule = new GameObject("HuntBack").AddComponent<BackRule>();
        rule.OnBack = () => Back(gm, screens, flow, teach, closeDetail);
        return rule;
    }

    static bool Shown(GameObject? o) => o != null && o.ActiveInHierarchy;

    public static bool Back(GameManager gm, HuntScreens screens, StateMachine flow, Teach teach, Button closeDetail)
    {
        if (Shown(teach.teachObj))
        {
            teach.Next();
            return true;
        }
        foreach (var notice in new[] { gm.noCam, gm.noGps, gm.noNet, gm.alert, gm.pointObj, screens.AlchemyPanel })
            if (Shown(notice))
            {
                notice!.SetActive(false);
                return true;
            }
        if (Shown(closeDetail.GameObject))
        {
            closeDetail.OnClick.Invoke();
            return true;
        }
        foreach (var sheet in new[] { screens.HandBookPanel, screens.BagPanel, screens.ChestPanel })
            if (Shown(sheet))
            {
                sheet.SetActive(false);
                return true;
            }
        switch (flow.ActiveStateName)
        {
            case HuntStageFlow.Map:
                return false;
            case HuntStageFlow.Guiding:
                screens.CancelTarget.OnClick.Invoke(); // stop heading for the chest; the map stays
                return true;
            case HuntStageFlow.Won:
                return true; // the catch is being reported: stay until it is confirmed
            default:
                flow.SendEvent(HuntStageFlow.Events.Back);
                return true;
        }
    }
}
