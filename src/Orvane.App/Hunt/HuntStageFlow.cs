/*
 * Drives one hunt from choosing a chest to returning to the map, as a state machine on its own
 * GameObject. Build constructs the flow, lets each Add method register a stage with its entry
 * actions, waits and transitions, and names the start stage last. Progress comes from conditions
 * polled on the GameManager and the tap layer, and from events sent by buttons and callbacks.
 * Camera stages are left through Back, which undoes their changes before Map. Hit and miss counts
 * exist both in the tap layer and in the machine's variables, and are copied from the first to the
 * second.
 */
using Velto;
using Velto.Flow;
using Condition = GetBallonLittleGameConditionCount.BallonLittleGameCondition;

namespace Orvane.App.Hunt;

/// <summary>
/// The hunt's stage flow as a state machine: map → guiding (distance followed) → arrived →
/// camera view → catching game → won or lost → back to the map. One method adds each stage.
/// </summary>
public sealed class HuntStageFlow
{
    public const string Map = "Map", Guiding = "Guiding", Arrived = "Arrived", CameraView = "CameraView", GameInit = "GameInit",
        Playing = "Playing", Missed = "Missed", Won = "Won", WonDone = "WonDone", Lost = "Lost", Back = "Back";

    /// <summary>The events that move the flow between the stages above.</summary>
    public static class Events
    {
        /// <summary>
        /// Target, Arrived, Back and others resemble stage or field names; in a call to On the
        /// first argument is an event from here and the second a stage.
        /// </summary>
        public const string Target = "TARGET", Arrived = "ARRIVED", Cancel = "CANCEL", Action = "ACTION", Back = "BACK",
            Win = "WIN", Miss = "MISS", Again = "AGAIN", Lose = "LOSE", Done = "DONE";
    }

    readonly GameManager gm;
    readonly HuntScreens screens;
    readonly HuntCameraView view;
    readonly HuntChrome chrome;
    readonly StateMachine fsm;
    /// <summary>
    /// Handles to the machine's own variables, so the stage actions and the code here share one
    /// value. A game is won when hits reaches need and lost when misses reaches allowed.
    /// </summary>
    readonly FsmInt hits, misses, need, allowed;
    readonly CatchTapLayer taps;
    bool caught; // a balloon was won in this visit of the camera view
    /// <summary>
    /// Null while on the map, which makes any valid chest count as new.
    /// </summary>
    DoubleVector2? target; // the chest being guided to; a new tap on a card changes it

    HuntStageFlow(GameManager gm, HuntScreens screens, HuntCameraView view, HuntChrome chrome, StateMachine fsm)
    {
        this.gm = gm;
        this.screens = screens;
        this.view = view;
        this.chrome = chrome;
        this.fsm = fsm;
        hits = fsm.Variables.Int("hits");
        misses = fsm.Variables.Int("missCount");
        need = fsm.Variables.Int("requireSuccess");
        allowed = fsm.Variables.Int("failedCount");
        taps = view.Taps;
    }

    /// <summary>
    /// Wires everything once for the life of the machine. The returned component is the only
    /// handle; the flow object itself stays alive through the delegates it registered.
    /// </summary>
    public static StateMachine Build(GameManager gm, HuntScreens screens, HuntCameraView view, HuntChrome chrome)
    {
        var go = new GameObject("StageFlow");
        var fsm = go.AddComponent<StateMachine>();
        fsm.FsmName = "StageFlow";
        var flow = new HuntStageFlow(gm, screens, view, chrome, fsm);
        flow.AddMapStage();
        flow.AddGuidingStage();
        flow.AddArrivedStage();
        flow.AddCameraViewStage();
        flow.AddGameInitStage();
        flow.AddPlayingStage();
        flow.AddMissedStage();
        flow.AddWonStage();
        flow.AddLostStage();
        flow.AddBackStage();
        view.Action.OnClick.AddListener(() => fsm.SendEvent(Events.Action));
        view.Back.OnClick.AddListener(() => fsm.SendEvent(Events.Back));
        fsm.StartState = Map;
        return fsm;
    }

    static TreasureChest? Chest() => GameManager.searchTarget;
    /// <summary>
    /// True when a usable chest differs from the one being guided to. A negative triggerDistance
    /// marks a chest as dropped: Cancel and Back set it to -1, as Map clears target on entry and
    /// would otherwise accept the same chest again at once.
    /// </summary>
    bool NewTarget() => Chest() is { } c && c.triggerDistance >= 0 && c.location != default && c.location != target;
    static string ChestName() => Chest()?.PlaceName ?? "";

    /// <summary>
    /// Swaps the map's objects for the camera view's, so exactly one side is on. The map view may
    /// be missing and is then skipped.
    /// </summary>
    void ShowMap(bool map)
    {
        foreach (var o in chrome.MapOnly) o.SetActive(map);
        screens.MapUi.SetActive(map);
        gm.mapView?.GameObject.SetActive(map);
        view.Hud.SetActive(!map);
        view.World.SetActive(!map);
    }

    /// <summary>
    /// Sets all the camera view's texts and buttons in one go, so nothing carries over from the
    /// previous stage. An empty prompt hides its surrounding box, and a null action hides the
    /// action button.
    /// </summary>
    void Hud(string title, string prompt, string? action, bool back = true)
    {
        view.Title.Value = title;
        view.Prompt.Value = prompt;
        view.Prompt.Transform.Parent!.GameObject.SetActive(prompt.Length > 0);
        view.Action.GameObject.SetActive(action != null);
        view.ActionLabel.Value = action ?? "";
        view.Back.GameObject.SetActive(back);
    }

    void AddMapStage()
    {
        fsm.AddState(Map)
            .Add(new CallAction(_ =>
            {
                ShowMap(true);
                screens.TargetCard.SetActive(false);
                // Forgets the last chest, so the player can pick the same one again.
                target = null;
            }))
            .Add(new WaitUntilAction(NewTarget, Events.Target))
            .On(Events.Target, Guiding);
    }

    void AddGuidingStage()
    {
        // Waits for a new pick or for arrival. The limit is inclusive: with a triggerDistance of
        // 20, a distance of 20 arrives and 21 does not, and nothing arrives while the manager
        // refuses clicks.
        fsm.AddState(Guiding)
            .Add(new CallAction(_ =>
            {
                // Records the chest on entry, which makes NewTarget false until another is tapped;
                // a new pick leads back into this stage and records that one.
                target = Chest()?.location;
                screens.ChestPanel.SetActive(false);
                screens.TargetCard.SetActive(true);
                // Paired with the exit action below, so the distance updates are requested only
                // while guiding.
                gm.AddTreasureChestUpdateInfoEvent();
            }))
            .Add(new CallOnExitAction(_ => gm.DeleteTreasureChestUpdateInfoEvent()))
            .Add(new WaitUntilAction(NewTarget, Events.Target))
            .Add(new WaitUntilAction(() => gm.canClick && Chest() is { } c && c.distance <= c.triggerDistance, Events.Arrived))
            .On(Events.Target, Guiding).On(Events.Arrived, Arrived).On(Events.Cancel, Map);
        // Registered once during setup; inside the entry action, each visit would add another
        // listener.
        screens.CancelTarget.OnClick.AddListener(() =>
        {
            // Has to come before the event, or Map's check would pick this chest up again.
            if (Chest() is { } c) c.triggerDistance = -1;
            fsm.SendEvent(Events.Cancel);
        });
    }

    void AddArrivedStage()
    {
        fsm.AddState(Arrived)
            .Add(new CallAction(_ =>
            {
                ShowMap(false);
                // ShowMap(false) has just switched the world on; it stays hidden until the player
                // opens the camera.
                view.World.SetActive(false);
                if (GoogleMap.data is { } map) GameManager.ClearRoute(map); // walked: the map starts clear
                ClearCatchHud(view); // nothing of the last game shows before this one starts
                Hud("抵達「" + ChestName() + "」", "寶箱就在附近！打開相機，找找看熱氣球在哪裡。", "打開相機");
            }))
            .On(Events.Action, CameraView).On(Events.Back, Back);
    }

    void AddCameraViewStage()
    {
        // Prepares the scene before the game: balloon landed and placed, camera on, guide line set
        // up. The player starts the game or leaves.
        fsm.AddState(CameraView)
            .Add(new CallAction(_ =>
            {
                view.World.SetActive(true);
                // looking a little down at the floor, as a phone held towards a chest would
                if (Velto.XR.ARSession.State != Velto.XR.ARSessionState.SessionTracking && Camera.Main is { } cam)
                    cam.Transform.LocalRotation = MathV.Euler(DeskPitch, 0, 0);
                view.Flight.Land();
                view.Models.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.6f, 0);
                // The call is a toggle, so the current state is tested first; without the test, a
                // camera already running would be switched off.
                if (gm.webCamIsOnObj != null && !gm.webCamIsOnObj.ActiveSelf) gm.ToggleWebCam();
                gm.teach?.StartFind();
                Hud("找到熱氣球了！", "熱氣球就在寶箱上方。準備好就開始捕捉！", "開始捕捉");
            }))
            .Add(new SetGPSLocation { setTarget = view.Target, _searchTarget = gm._searchTarget, line = view.Line })
            .On(Events.Action, GameInit).On(Events.Back, Back);
    }

    void AddGameInitStage()
    {
        // Resets the counters before the actions that read them: the second condition lookup takes
        // misses to set up the hearts and fills allowed. Finishing leads straight to Playing.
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
                // Playing copies these into the machine's variables, so hits left from the last
                // game would overwrite the zeros set above and could win at once.
                taps.hits = taps.misses = 0;
                taps.playing = true;
                gm.teach?.StartAttack();
                Hud("捕捉熱氣球", "點擊熱氣球！點歪了會失去一顆愛心。", null);
            }))
            .OnFinished(Playing);
    }

    void AddPlayingStage()
    {
        // Checks the win by polling the tap layer, while a miss arrives as an event. With need at
        // 3, the third hit wins.
        fsm.AddState(Playing)
            .Add(new CallAction(_ => view.Hits.Value = $"命中 {taps.hits}/{need.Value}"))
            .Add(new WaitUntilAction(() =>
            {
                hits.Value = taps.hits;
                view.Hits.Value = $"命中 {taps.hits}/{need.Value}";
                return hits.Value >= need.Value;
            }, Events.Win))
            .On(Events.Win, Won).On(Events.Miss, Missed).On(Events.Back, Back);
        taps.Missed += () =>
        {
            // Stored before the event is sent, because the Missed stage compares this variable
            // with the limit.
            misses.Value = taps.misses;
            fsm.SendEvent(Events.Miss);
        };
    }

    void AddMissedStage()
    {
        // Refreshes the hearts and the limit, then compares. With allowed at 3, misses 1 and 2
        // return to Playing and the third loses. Again skips GameInit, so the hits made so far are
        // kept.
        fsm.AddState(Missed)
            .Add(new GetBallonLittleGameConditionCount
            {
                gameObject = FsmOwnerDefault.Of(view.Models.GameObject), type = Condition.FailedCount, result = allowed, missCount = misses,
                heartRoot = view.HeartRoot, heartRootItem = view.HeartItem,
            })
            .Add(new IntCompareAction(misses, allowed) { Less = Events.Again, Equal = Events.Lose, Greater = Events.Lose })
            .On(Events.Again, Playing).On(Events.Lose, Lost);
    }

    void AddWonStage()
    {
        // Reports the catch and waits for its confirmation. Back is hidden and has no transition
        // here, so the player cannot leave before the report succeeds or fails; the exit action
        // shows the button again.
        fsm.AddState(Won)
            .Add(new CallAction(_ =>
            {
                taps.playing = false;
                caught = true;
                gm.collectResultFinish = false; // this catch's own confirmation, not an earlier one's
                gm.GetBallon();
                // An index past the end gives null, and the message then uses a general name and
                // an empty rarity.
                var b = view.Models._selectIndex < gm.ballonJsons.Count ? gm.ballonJsons[view.Models._selectIndex] : null;
                Hud("捕捉成功！", "你得到了「" + (b?.Name ?? "熱氣球") + "」（" + (b?.Rare ?? "") + "），已放進背包。", null, back: false);
            }))
            .Add(new WaitUntilAction(() => gm.collectResultFinish, Events.Done))
            .Add(new CallOnExitAction(_ => view.Back.GameObject.SetActive(true)))
            .On(Events.Done, WonDone);
        // a report that failed ends the wait too: its notice is showing, and Back leaves
        gm.CatchReportFailed += () => fsm.SendEvent(Events.Done);
        fsm.AddState(WonDone)
            .Add(new CallAction(_ => view.Back.GameObject.SetActive(true)))
            .On(Events.Back, Back);
    }

    void AddLostStage()
    {
        fsm.AddState(Lost)
            .Add(new CallAction(_ =>
            {
                taps.playing = false;
                view.Flight.FlyAway();
                Hud("熱氣球飛走了……", "愛心用完了。回到地圖換個寶箱再試一次吧！", null);
            }))
            .On(Events.Back, Back);
    }

    void AddBackStage()
    {
        // A passing stage that cleans up and goes on to Map. It can be reached from any camera
        // stage with a Back button, also in mid-game, so it repeats steps such as stopping the
        // taps.
        fsm.AddState(Back)
            .Add(new CallAction(_ =>
            {
                taps.playing = false;
                view.Flight.Land();
                gm.pointObj?.SetActive(false); // seen in the camera view; the map starts clear
                // Read before the flag is cleared on the next line, so the explanation follows
                // only a visit with a catch.
                if (caught) gm.teach?.StartHave(); // explained on the map, after the catch
                caught = false;
                if (gm.webCamIsOnObj != null && gm.webCamIsOnObj.ActiveSelf) gm.ToggleWebCam();
                // Drops the chest, since Map would otherwise start guiding to it again
                // immediately.
                if (Chest() is { } c) c.triggerDistance = -1;
            }))
            .OnFinished(Map);
    }

    /// <summary>Degrees the desk camera looks down in the camera view: the guide line's start lies in front of it, the balloon still at the centre.</summary>
    public const float DeskPitch = 12;

    /// <summary>No hearts and no hit count: the row is built again when a game starts.</summary>
    static void ClearCatchHud(HuntCameraView view)
    {
        view.Hits.Value = "";
        // Switches the hearts off without destroying them.
        foreach (Transform heart in view.HeartRoot.Transform) heart.GameObject.SetActive(false);
    }
}
