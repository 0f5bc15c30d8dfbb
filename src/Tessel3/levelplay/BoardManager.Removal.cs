using System.Collections;
using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>Level play's match removal, win and loss.</summary>
public partial class BoardManager
{
    // ---- match removal, win and loss --------------------------------------------------

    public void Delete(LinkedList<SceneObject> chosenTile, List<SceneObject> NeedRemoving)
    {
        Log.Info("Delete");
        if (AlreadyFirstMatch) GameEventSystem.current.TimeControl(4);
        else
        {
            GameEventSystem.current.TimeControl(2);
            AlreadyFirstMatch = true;
        }
        _pendingRemovals.RemoveAll(r => r.IsDone);
        var step = StartRoutine(DeleteCallback(chosenTile, NeedRemoving));
        if (!step.IsDone) _pendingRemovals.Add(step);
    }

    private IEnumerator DeleteCallback(LinkedList<SceneObject> chosenTile, List<SceneObject> NeedRemoving)
    {
        Log.Info("DeleteCallback");
        for (int k = 0; k < 3; k++) GameEventSystem.current.Match_Destroy(NeedRemoving[k]);
        if (SceneObject.IsAlive(NeedRemoving[1]))
            MatchBurst.Spawn(Engine, NeedRemoving[1].Transform.Position, bar_layer + StackInBoard.Capacity + 10);
        yield return Wait.Seconds(destruction_speed);
        int pos = 0;
        foreach (var t in chosenTile.ToArray()) GameEventSystem.current.RearrangeBar(t, pos++);
        // A landing takes only the first triple from the left; when that one held a tile still in flight, the tile
        // withers before it lands and a triple behind it would wait for ever. A tile still coming in checks itself.
        if (!AnyFlyingIn(chosenTile)) bar.CheckForMatch();
        CheckIfWon();
    }

    private bool AnyFlyingIn(LinkedList<SceneObject> chosenTile)
    {
        foreach (var t in chosenTile)
            if (SceneObject.IsAlive(t) && t.Transform.Position.Y != yBar) return true;
        return false;
    }

    public void OnTileDestroy()
    {
        Log.Info("OnTileDestroy : " + count.ToString(CultureInfo.InvariantCulture));
        count--;
    }

    /// <summary>Runs only at the end of a removal step.</summary>
    public bool CheckIfWon()
    {
        Log.Info("CheckIfWon");
        if (AlreadyWon) return true;
        if (count != 0) return false;
        ReportEnd(won: true);
        CloseScreensOverPlay();
        CanvasManager.PushPanel(outsideLevel?.WinPanel ?? UConst.WinPanel, new object[] { CurrentLevel });
        AlreadyWon = true;
        GameEventSystem.current.TimeControl(1);
        Invoke(nameof(ShowInterAd), 0.5f);
        return true;
    }

    public bool CheckIfFull()
    {
        Log.Info("check if full");
        return bar.IsFull();
    }

    public bool CheckIfLost()
    {
        Log.Info("CheckIfLost  ");
        if (AlreadyLost) return true;
        if (bar.IsFull()) StartRoutine(AlreadyLostE());
        return bar.IsFull();
    }

    private IEnumerator AlreadyLostE()
    {
        AlreadyLost = true;
        ReportEnd(won: false);
        GameEventSystem.current.TimeControl(1);
        CloseScreensOverPlay();
        CanvasManager.PushPanel(UConst.EmptyPanel, null);
        float t = 0f, start = 1f, v = 0.5f;
        do
        {
            t += Time.DeltaTime;
            float c = start + t * v * -2f;
            bar.Darken(c, c, c);
            yield return null;
        } while (t < 0.5f);
        bar.Darken(v, v, v);
        CanvasManager.ShowPanel(UConst.EmptyPanel);
        CanvasManager.PushPanel(outsideLevel?.LosePanel ?? UConst.LosePanel, new object[] { CurrentLevel });
        Invoke(nameof(ShowInterAd), 0.5f);
    }

    /// <summary>
    /// The end card belongs right over the play screen: a pause, shop or tool dialog opened while the last tiles
    /// were on their way closes first, or it would wait under the card and come back over the next level. The
    /// empty covers stay; the routines that opened them close them.
    /// </summary>
    private static void CloseScreensOverPlay()
    {
        if (CanvasManager.OpenedPanelList.Count <= (int)eUILayer.Menu) return;
        var menu = CanvasManager.OpenedPanelList[(int)eUILayer.Menu];
        int play = menu.FindIndex(p => p.UITemplateName == UConst.GamePlayPanel);
        if (play < 0) return;
        for (int i = menu.Count - 1; i > play; i--)
            if (menu[i].UITemplateName != UConst.EmptyPanel) menu[i].ShowUI();
    }

    /// <summary>An interstitial at the first level end of a run and at every second one after it.</summary>
    private void ShowInterAd()
    {
        if (adCount <= 0)
        {
            SDKManager.Instance.ShowInterAd();
            adCount = 1;
        }
        else adCount--;
    }
}
