using System.Collections;
using System.Globalization;
using System.Numerics;
using Velto;
using Velto.UI;
using Velto.XR;

public partial class GameManager
{
    /// <summary>Says where the points are: this app has no exchange page to send the player to.</summary>
    public const string POINT_TEXT = "恭喜你獲得{0}點數！\n點數已記在伺服器上你的裝置名下。\n（一種熱氣球僅能獲得一次點數）";

    readonly List<ARRaycastHit> _arHits = new();

    /// <summary>A tap in the camera view: the tapped object's animation gets "Play" and its timeline starts.</summary>
    public void RaycastObject(PointerEventData data)
    {
        try
        {
            var camera = Camera.Main;
            if (camera == null)
            {
                Log.Warning("RaycastObject: the scene has no main camera");
                return;
            }
            var ray = camera.ScreenPointToRay(new Vector3(data.Position, 5));
            if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, layerMask)) return;
            if (hit.Collider == null)
            {
                Log.Info("RaycastObject no collider");
                return;
            }
            var target = hit.Collider.GameObject;
            var animator = target.GetComponent<Animator>();
            if (animator == null)
            {
                Log.Warning($"RaycastObject: {target.Name} has no animation controller");
                return;
            }
            animator.SetTrigger("Play");
            var timeline = target.GetComponent<TimelinePlayer>();
            if (timeline != null) timeline.Play();
            else Log.Warning($"RaycastObject: {target.Name} has no timeline player");
        }
        catch (Exception e)
        {
            Log.Exception(e, "RaycastObject");
        }
    }

    /// <summary>A tap that moves the balloon models to the floor point under it (x and z; the height stays).</summary>
    public void ARTouchToWorldPoint(PointerEventData data)
    {
        if (arOrigin == null) arOrigin = FindObjectOfType<ARRaycastManager>();
        if (Input.TouchCount > 1 || data.TouchCount > 1) return;
        if (arOrigin == null || ballonModelList == null) return;
        if (!arOrigin.Raycast(data.Position, _arHits, TrackableType.PlaneWithinPolygon | TrackableType.PlaneWithinInfinity)) return;
        var p = _arHits[0].Pose.Position;
        var t = ballonModelList.Transform;
        t.Position = new Vector3(p.X, t.Position.Y, p.Z);
    }

    /// <summary>A drag that turns the shown model: one degree to the left per pixel to the right.</summary>
    public void RotateModel(PointerEventData data)
    {
        if (ballonModelList == null) return;
        foreach (var animator in ballonModelList.GetComponentsInChildren<Animator>())
        {
            var t = animator.Transform;
            if (!t.GameObject.ActiveInHierarchy) continue;
            var e = t.LocalEulerAngles;
            // A drag of 10 pixels to the right takes a y angle of 30 to 20; the return then leaves
            // any further active animator unturned.
            t.LocalEulerAngles = new Vector3(e.X, e.Y - data.Delta.X, e.Z);
            return;
        }
    }

    public void SelectBallon(BallonItem bi)
    {
        selectItem = bi;
        // ballonID is the serial number less one, so it serves directly as the model index: serial
        // 5 selects model 4.
        ballonModelList?.SetSelectIndex((int)bi.ballonID);
    }

    /// <summary>The catching game is won: the balloon joins the record at once and the catch is reported.</summary>
    public void GetBallon()
    {
        if (ballonModelList == null) return;
        int index = ballonModelList._selectIndex;
        // Record ids start at 1, while model indexes and collected flags start at 0: model 4 is
        // stored as id 5 with flag 4.
        int id = index + 1;
        recordCache.collectBallonID.Add(id);
        while (recordCache.isBallonCollected.Count <= index) recordCache.isBallonCollected.Add(false);
        recordCache.isBallonCollected[index] = true;
        Loading(true);
        // With no search target the catch is reported under chest number 0.
        int serial = searchTarget != null ? searchTarget.SerialNumber : 0;
        pointObj?.SetActive(false);
        StartCoroutine(CollectAndRecover(id, serial));
    }

    IEnumerator CollectAndRecover(int id, int serial)
    {
        bool confirmed = false;
        yield return Collect(id, serial, point =>
        {
            confirmed = true;
            OnCollectConfirmed(serial, point);
        });
        if (confirmed) yield break;
        Resynchronise();
        CatchReportFailed?.Invoke();
    }

    /// <summary>
    /// Raised when a catch report ends without the backend's confirmation, its notice (no network, or the
    /// backend's refusal) already showing; a confirmed one sets <see cref="collectResultFinish"/> instead.
    /// </summary>
    public event Action? CatchReportFailed;

    void OnCollectConfirmed(int serial, double point)
    {
        Loading(false);
        SetBallLimitTime(serial, DateTimeToUnixTimestamp(DateTime.Now));
        UpdateBag();
        // GetBallon hid this object before the report, so a reply of 0 points keeps it hidden.
        pointObj?.SetActive(point != 0);
        if (pointText != null) pointText.Value = string.Format(CultureInfo.CurrentCulture, POINT_TEXT, point);
        StartCoroutine(ContinueCollectSuccess());
    }

    public IEnumerator ContinueCollectSuccess()
    {
        yield return new WaitForSeconds(3);
        collectResultFinish = true;
    }
}
