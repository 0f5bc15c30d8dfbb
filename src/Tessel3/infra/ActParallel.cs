using Tessel3.Platform;

namespace Tessel3;

/// <summary>Plays all children together and ends when every child has ended.</summary>
public class ActParallel : ActList
{
    protected readonly HashSet<Act> m_finishChildAct = new();

    public override void Play()
    {
        if (m_playing) { Log.Error("行为正在播放中"); return; }
        if (m_childAct.Count == 0) Log.Error("该行为没有子行为节点");
        m_finish = false;
        m_release = false;
        // Ends left over from an earlier run would make a replay wait for children that already count.
        m_finishChildAct.Clear();
        foreach (var child in m_childAct.ToArray()) child.BeginPlay();
        m_playing = true;
    }

    public override void OnChildActFinishCallBack(Act act)
    {
        // A removed child keeps this callback; its end is not ours to count.
        if (act is null || !m_childAct.Contains(act) || !m_finishChildAct.Add(act)) return;
        if (m_finishChildAct.Count >= m_childAct.Count) Finish();
    }

    /// <summary>Stopped children count as ended, yet the parallel act does not report an end.</summary>
    public override void Stop()
    {
        base.Stop();
        foreach (var child in m_childAct.ToArray())
        {
            if (m_finishChildAct.Add(child)) child.Stop();
        }
        m_playing = false;
    }

    public override void Finish()
    {
        base.Finish();
        m_playing = false;
    }

    public override void Release()
    {
        base.Release();
        foreach (var child in m_childAct.ToArray()) child.Release();
        m_childAct.Clear();
        m_finishChildAct.Clear();
        m_playing = false;
    }
}
