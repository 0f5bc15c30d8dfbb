namespace Tessel3;

/// <summary>Plays its children one after another and ends after the last one ends.</summary>
public class ActSerial : ActList
{
    protected int m_curIndex;

    public int CurrentIndex => m_curIndex;

    public override void Play()
    {
        if (m_playing) return;
        // Flags first: a serial act without children ends inside PlayNext and must stay ended.
        m_finish = false;
        m_release = false;
        m_playing = true;
        m_curIndex = 0;
        PlayNext();
    }

    private void PlayNext()
    {
        if (m_curIndex < m_childAct.Count) m_childAct[m_curIndex].BeginPlay();
        if (m_curIndex >= m_childAct.Count) Finish();
    }

    public override void OnChildActFinishCallBack(Act act)
    {
        // Only the running child moves the sequence on; a stale or repeated end would skip a child.
        if (!m_playing || m_curIndex >= m_childAct.Count || !ReferenceEquals(m_childAct[m_curIndex], act)) return;
        m_curIndex++;
        PlayNext();
    }

    public override void Stop()
    {
        base.Stop();
        for (int i = m_curIndex; i < m_childAct.Count; i++) m_childAct[i].Stop();
        m_curIndex = m_childAct.Count;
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
        m_playing = false;
        foreach (var child in m_childAct.ToArray()) child.Release();
        m_childAct.Clear();
    }
}
