using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velto;

public partial class GameManager
{
    Func<IEnumerator>? _retryStep;

    /// <summary><c>Communication.Instance.uuid</c> when set, else the device identifier.</summary>
    public string GetUuid()
    {
        string? id = Communication.Instance != null ? Communication.Instance.uuid : null;
        return string.IsNullOrEmpty(id) ? DeviceInfo.UniqueIdentifier : id;
    }

    static string Now() => DateTime.UtcNow.ToString(CultureInfo.CurrentCulture);

    List<KeyValuePair<string, string>> IdentityHeaders(bool withToken)
    {
        var headers = new List<KeyValuePair<string, string>> { new("uuid", GetUuid()) };
        if (withToken) headers.Add(new("token", token ?? ""));
        return headers;
    }

    public IEnumerator GetToken()
    {
        Log.Info("GetToken :" + Now());
        yield return GAS.Send(GAS.config.tokenUrl, GAS.SendAction.Token, IdentityHeaders(false), request =>
        {
            Log.Info(MaskToken(request.Text ?? ""));
            if (!TryReadAccepted<TokenResult>(request, GetToken, out var reply)) return;
            gm.token = reply.token;
            Log.Info("GetToken :" + Now() + " Finish");
            StartCoroutine(GetHandBook());
        }, _ => ShowNoNet(GetToken));
    }

    public IEnumerator GetHandBook()
    {
        Log.Info("GetHandBook :" + Now());
        yield return GAS.Send(GAS.config.handBookUrl, GAS.SendAction.HandBook, request =>
        {
            List<BallonItem.BallonJson> list;
            try
            {
                list = JsonRecord.FromJsonArray<BallonItem.BallonJson>(request.Text ?? "").ToList();
            }
            catch (JsonRecordException e)
            {
                BadReply(request, e, GetHandBook);
                return;
            }
            ballonJsons = list;
            if (handBookList != null)
            {
                handBookList.CleanChildren();
                handBookList.UpdateItems(ballonJsons);
            }
            onHandBookUpdate?.Invoke();
            Log.Info("GetHandBook :" + Now() + " Finish");
            StartCoroutine(GetCollected());
        }, _ => ShowNoNet(GetHandBook));
    }

    public IEnumerator GetCollected()
    {
        Log.Info("GetCollected :" + Now());
        yield return GAS.Send(GAS.config.collectedUrl, GAS.SendAction.Collected, IdentityHeaders(true), request =>
        {
            if (!TryReadAccepted<CollectedResult>(request, GetCollected, out var reply)) return;
            gm.collected = reply.data;
            ApplyCollected(reply.data);
            UpdateBag();
            Log.Info("GetCollected :" + Now() + " Finish");
        }, _ => ShowNoNet(GetCollected));
    }

    /// <summary>Refills the bag IDs and sets the flags of the listed balloons.</summary>
    void ApplyCollected(List<CollectedData> data)
    {
        var record = recordCache;
        record.collectBallonID.Clear();
        foreach (var entry in data)
        {
            int n = (int)entry.totalCount;
            int flag = entry.serialNumber - 1;
            if (flag >= 0)
            {
                while (record.isBallonCollected.Count <= flag) record.isBallonCollected.Add(false);
                record.isBallonCollected[flag] = n > 0;
            }
            for (int i = 0; i < n; i++) record.collectBallonID.Add(entry.serialNumber);
        }
    }

    /// <summary>Reports a catch of balloon <paramref name="id"/> at chest <paramref name="localid"/>; the callback gets the points.</summary>
    public IEnumerator Collect(int id, int localid, Action<double>? callback)
    {
        string url = string.Format(CultureInfo.InvariantCulture, "{0}?id={1}&localid={2}", GAS.config.collectUrl, id, localid);
        yield return GAS.Send(url, GAS.SendAction.Collect, IdentityHeaders(true), request =>
        {
            if (!TryReadAccepted<CollectResult>(request, null, out var reply)) return;
            var list = collected;
            if (list != null)
            {
                var entry = list.FirstOrDefault(c => c.serialNumber == id);
                if (entry == null) list.Add(new CollectedData { serialNumber = id, totalCount = reply.data.totalCount });
                else entry.totalCount = reply.data.totalCount;
            }
            else
            {
                Log.Warning("Collect: the collected list never arrived; the catch count is not kept locally");
            }
            callback?.Invoke(reply.data.point);
        }, _ => ShowNoNet(null));
    }

    /// <summary>Reports an alchemy: new balloon IDs and the consumed ones.</summary>
    public IEnumerator Merge(List<int> ids, List<int> removes, Action? callback)
    {
        string url = MergeAddress(GAS.config.mergeUrl, ids, removes);
        Log.Info(url);
        yield return GAS.Send(url, GAS.SendAction.Merge, IdentityHeaders(true), request =>
        {
            if (!TryRead<AllResult>(request, null, out var all)) return;
            Loading(false);
            if (all.success) callback?.Invoke();
            else ShowAlert(all.msg);
        }, _ => ShowNoNet(null));
    }

    public static string MergeAddress(string mergeUrl, IEnumerable<int> ids, IEnumerable<int> removes) =>
        string.Format(CultureInfo.InvariantCulture, "{0}?ids={1}&removes={2}", mergeUrl,
            string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))),
            string.Join(",", removes.Select(i => i.ToString(CultureInfo.InvariantCulture))));

    /// <summary>
    /// The token reply as it may be logged: the value of its "token" member is replaced by asterisks,
    /// found by reading the JSON, so an escaped form of the token is masked too.
    /// </summary>
    static string MaskToken(string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var masked = new StringBuilder();
        int copied = 0;
        try
        {
            var reader = new Utf8JsonReader(bytes);
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1 || !reader.ValueTextEquals("token")) continue;
                if (!reader.Read() || reader.TokenType != JsonTokenType.String) continue;
                int start = (int)reader.TokenStartIndex;
                int end = start + reader.ValueSpan.Length + 2; // with its quotes
                masked.Append(Encoding.UTF8.GetString(bytes, copied, start - copied)).Append("\"***\"");
                copied = end;
            }
        }
        catch (JsonException)
        {
            // logged as far as it was read; the caller reports the bad reply
        }
        return masked.Append(Encoding.UTF8.GetString(bytes, copied, bytes.Length - copied)).ToString();
    }

    /// <summary>Reads a reply carrying success and msg: a refusal shows its msg in the alert; only an accepted one is read as <typeparamref name="T"/>.</summary>
    bool TryReadAccepted<T>(WebRequest request, Func<IEnumerator>? step, out T reply) where T : class, new()
    {
        reply = new T();
        if (!TryRead<AllResult>(request, step, out var all)) return false;
        if (all.success) return TryRead(request, step, out reply);
        ShowAlert(all.msg);
        return false;
    }

    /// <summary>Reads a reply; a body that is not valid JSON is logged (first 200 characters) and shows <c>noNet</c>.</summary>
    bool TryRead<T>(WebRequest request, Func<IEnumerator>? step, out T value) where T : class, new()
    {
        try
        {
            value = JsonRecord.FromJson<T>(request.Text ?? "") ?? new T();
            return true;
        }
        catch (JsonRecordException e)
        {
            BadReply(request, e, step);
            value = new T();
            return false;
        }
    }

    void BadReply(WebRequest request, Exception e, Func<IEnumerator>? step)
    {
        string body = request.Text ?? "";
        if (body.Length > 200) body = body[..200];
        Log.Error($"Backend reply from {request.Url} is not valid JSON ({e.Message}): {body}");
        ShowNoNet(step);
    }

    void ShowAlert(string msg)
    {
        if (alertText != null) alertText.Value = msg;
        Show(alert);
    }

    /// <summary>Shows <c>noNet</c>; a start-up step that failed is remembered for <see cref="RetryNetwork"/>.</summary>
    void ShowNoNet(Func<IEnumerator>? step)
    {
        if (step != null) _retryStep = step;
        Show(noNet);
    }

    /// <summary>Bound to the retry button of <c>noNet</c>: hides it and restarts the start-up chain from the failed step.</summary>
    public void RetryNetwork()
    {
        noNet?.SetActive(false);
        var step = _retryStep;
        _retryStep = null;
        if (step != null) StartCoroutine(step());
    }

    /// <summary>Rebuilds the bag from the record and marks the handbook cards collected or not.</summary>
    public void UpdateBag()
    {
        var record = recordCache;
        var owned = new List<BallonItem.BallonJson>();
        foreach (var v in record.collectBallonID)
            if (v >= 1 && v <= ballonJsons.Count) owned.Add(ballonJsons[v - 1]);
        if (owned.Count > 0) bag?.UpdateItems(owned);
        if (handBookList == null) return;
        var cards = handBookList.Get();
        for (int i = 0; i < record.isBallonCollected.Count && i < cards.Count; i++)
        {
            int id = (int)cards[i].ballonID;
            if (id < record.isBallonCollected.Count) cards[i].Collected(record.isBallonCollected[id]);
        }
    }
}
