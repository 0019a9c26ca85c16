using Velto;
using Velto.Flow;
using Condition = GetBallonLittleGameConditionCount.BallonLittleGameCondition;

namespace Orvane.App.Hunt;

/// <summary>
/// The hunt's stage flow as a state machine: map → guiding (distance followed) → arrived →
/// camera view → catching game → won or lost → back to the map.
/// </summary>
public static class HuntStageFlow
{
    public const string Map = "Map", Guiding = "Guiding", Arrived = "Arrived", CameraView = "CameraView", GameInit = "GameInit",
        Playing = "Playing", Missed = "Missed", Won = "Won", Lost = "Lost", Back = "Back";

    public static StateMachine Build(GameManager gm, HuntScreens screens, HuntCameraView view)
    {
        var go = new GameObject("StageFlow");
        var fsm = go.AddComponent<StateMachine>();
        fsm.FsmName = "StageFlow";
        var hits = fsm.Variables.Int("hits");
        var misses = fsm.Variables.Int("missCount");
        var need = fsm.Variables.Int("requireSuccess");
        var allowed = fsm.Variables.Int("failedCount");
        var taps = view.Taps;
        var caught = new bool[1]; // a balloon was won in this visit of the camera view
        var target = new DoubleVector2?[1]; // the chest being guided to; a new tap on a card changes it
        TreasureChest? Chest() => GameManager.searchTarget;
        bool NewTarget() => Chest() is { } c && c.triggerDistance >= 0 && c.location != default && c.location != target[0];
        string ChestName() => Chest()?.PlaceName ?? "";

        var canvas = gm.uiCanvas!.RectTransform.Transform;
        var mapOnly = new[] { "TopBar", "Status", "ZoomRow", "WalkHint" }.Select(n => canvas.Find(n)?.GameObject).OfType<GameObject>().ToArray();
        void ShowMap(bool map)
        {
            foreach (var o in mapOnly) o.SetActive(map);
            screens.MapUi.SetActive(map);
            gm.mapView?.GameObject.SetActive(map);
            view.Hud.SetActive(!map);
            view.World.SetActive(!map);
        }

        void Hud(string title, string prompt, string? action, bool back = true)
        {
            view.Title.Value = title;
            view.Prompt.Value = prompt;
            view.Prompt.Transform.Parent!.GameObject.SetActive(prompt.Length > 0);
            view.Action.GameObject.SetActive(action != null);
            view.ActionLabel.Value = action ?? "";
            view.Back.GameObject.SetActive(back);
        }

        fsm.AddState(Map)
            .Add(new CallAction(_ =>
            {
                ShowMap(true);
                screens.TargetCard.SetActive(false);
                target[0] = null;
            }))
            .Add(new WaitUntilAction(NewTarget, "TARGET"))
            .On("TARGET", Guiding);

        fsm.AddState(Guiding)
            .Add(new CallAction(_ =>
            {
                target[0] = Chest()?.location;
                screens.ChestPanel.SetActive(false);
                screens.TargetCard.SetActive(true);
                gm.AddTreasureChestUpdateInfoEvent();
            }))
            .Add(new CallOnExitAction(_ => gm.DeleteTreasureChestUpdateInfoEvent()))
            .Add(new WaitUntilAction(NewTarget, "TARGET"))
            .Add(new WaitUntilAction(() => gm.canClick && Chest() is { } c && c.distance <= c.triggerDistance, "ARRIVED"))
            .On("TARGET", Guiding).On("ARRIVED", Arrived).On("CANCEL", Map);
        screens.CancelTarget.OnClick.AddListener(() =>
        {
            if (Chest() is { } c) c.triggerDistance = -1;
            fsm.SendEvent("CANCEL");
        });

        fsm.AddState(Arrived)
            .Add(new CallAction(_ =>
            {
                ShowMap(false);
                view.World.SetActive(false);
                if (GoogleMap.data is { } map) GameManager.ClearRoute(map); // walked: the map starts clear
                ClearCatchHud(view); // nothing of the last game shows before this one starts
                Hud("抵達「" + ChestName() + "」", "寶箱就在附近！打開相機，找找看熱氣球在哪裡。", "打開相機");
            }))
            .On("ACTION", CameraView).On("BACK", Back);

        fsm.AddState(CameraView)
            .Add(new CallAction(_ =>
            {
                view.World.SetActive(true);
                // looking a little down at the floor, as a phone held towards a chest would
                if (Velto.XR.ARSession.State != Velto.XR.ARSessionState.SessionTracking && Camera.Main is { } cam)
                    cam.Transform.LocalRotation = MathV.Euler(DeskPitch, 0, 0);
                view.Flight.Land();
                view.Models.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.6f, 0);
                if (gm.webCamIsOnObj != null && !gm.webCamIsOnObj.ActiveSelf) gm.ToggleWebCam();
                gm.teach?.StartFind();
                Hud("找到熱氣球了！", "熱氣球就在寶箱上方。準備好就開始捕捉！", "開始捕捉");
            }))
            .Add(new SetGPSLocation { setTarget = view.Target, _searchTarget = gm._searchTarget, line = view.Line })
            .On("ACTION", GameInit).On("BACK", Back);

        fsm.AddState(GameInit)
            .Add(new SetIntAction(hits, 0))
            .Add(new SetIntAction(misses, 0))
            .Add(new GetBallonLittleGameConditionCount { gameObject = FsmOwnerDefault.Of(view.Models.GameObject), type = Condition.RequireSuccessCount, result = need })
            .Add(new GetBallonLittleGameConditionCount
            {
                gameObject = FsmOwnerDefault.Of(view.Models.GameObject), type = Condition.InitFailed, result = allowed, missCount = misses,
                heartRoot = view.HeartRoot, heartRootItem = view.HeartItem,
            })
            .Add(new CallAction(_ =>
            {
                taps.hits = taps.misses = 0;
                taps.playing = true;
                gm.teach?.StartAttack();
                Hud("捕捉熱氣球", "點擊熱氣球！點歪了會失去一顆愛心。", null);
            }))
            .OnFinished(Playing);

        fsm.AddState(Playing)
            .Add(new CallAction(_ => view.Hits.Value = $"命中 {taps.hits}/{need.Value}"))
            .Add(new WaitUntilAction(() =>
            {
                hits.Value = taps.hits;
                view.Hits.Value = $"命中 {taps.hits}/{need.Value}";
                return hits.Value >= need.Value;
            }, "WIN"))
            .On("WIN", Won).On("MISS", Missed).On("BACK", Back);
        taps.Missed += () =>
        {
            misses.Value = taps.misses;
            fsm.SendEvent("MISS");
        };

        fsm.AddState(Missed)
            .Add(new GetBallonLittleGameConditionCount
            {
                gameObject = FsmOwnerDefault.Of(view.Models.GameObject), type = Condition.FailedCount, result = allowed, missCount = misses,
                heartRoot = view.HeartRoot, heartRootItem = view.HeartItem,
            })
            .Add(new IntCompareAction(misses, allowed) { Less = "AGAIN", Equal = "LOSE", Greater = "LOSE" })
            .On("AGAIN", Playing).On("LOSE", Lost);

        fsm.AddState(Won)
            .Add(new CallAction(_ =>
            {
                taps.playing = false;
                caught[0] = true;
                gm.collectResultFinish = false; // this catch's own confirmation, not an earlier one's
                gm.GetBallon();
                var b = view.Models._selectIndex < gm.ballonJsons.Count ? gm.ballonJsons[view.Models._selectIndex] : null;
                Hud("捕捉成功！", "你得到了「" + (b?.Name ?? "熱氣球") + "」（" + (b?.Rare ?? "") + "），已放進背包。", null, back: false);
            }))
            .Add(new WaitUntilAction(() => gm.collectResultFinish || (gm.canClick && ReportFailed(gm)), "DONE"))
            .Add(new CallOnExitAction(_ => view.Back.GameObject.SetActive(true)))
            .On("DONE", "WonDone");
        fsm.AddState("WonDone")
            .Add(new CallAction(_ => view.Back.GameObject.SetActive(true)))
            .On("BACK", Back);

        fsm.AddState(Lost)
            .Add(new CallAction(_ =>
            {
                taps.playing = false;
                view.Flight.FlyAway();
                Hud("熱氣球飛走了……", "愛心用完了。回到地圖換個寶箱再試一次吧！", null);
            }))
            .On("BACK", Back);

        fsm.AddState(Back)
            .Add(new CallAction(_ =>
            {
                taps.playing = false;
                view.Flight.Land();
                gm.pointObj?.SetActive(false); // seen in the camera view; the map starts clear
                if (caught[0]) gm.teach?.StartHave(); // explained on the map, after the catch
                caught[0] = false;
                if (gm.webCamIsOnObj != null && gm.webCamIsOnObj.ActiveSelf) gm.ToggleWebCam();
                if (Chest() is { } c) c.triggerDistance = -1;
            }))
            .OnFinished(Map);

        view.Action.OnClick.AddListener(() => fsm.SendEvent("ACTION"));
        view.Back.OnClick.AddListener(() => fsm.SendEvent("BACK"));
        fsm.StartState = Map;
        return fsm;
    }

    /// <summary>Degrees the desk camera looks down in the camera view: the guide line's start lies in front of it, the balloon still at the centre.</summary>
    public const float DeskPitch = 12;

    /// <summary>No hearts and no hit count: the row is built again when a game starts.</summary>
    static void ClearCatchHud(HuntCameraView view)
    {
        view.Hits.Value = "";
        foreach (Transform heart in view.HeartRoot.Transform) heart.GameObject.SetActive(false);
    }

    static bool ReportFailed(GameManager gm) => (gm.noNet != null && gm.noNet.ActiveSelf) || (gm.alert != null && gm.alert.ActiveSelf);
}
