/*
 * Keeps the ordered children of a composite act and takes over their finish callbacks. A child's
 * end arrives at OnChildActFinishCallBack, which subclasses override to start the next child or
 * end the whole. They also set and clear m_playing, which this class just reads to refuse changes
 * during a run.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>An act with ordered child acts; children can only be added or removed while it is not playing.</summary>
public class ActList : Act
{
    protected readonly List<Act> m_childAct = new();
    protected bool m_playing;

    public IReadOnlyList<Act> ChildActs => m_childAct;
    public bool IsPlaying => m_playing;

    public void AddChildAct(Act? act)
    {
        if (act is null) { Log.Error("行为节点为空"); return; }
        if (m_playing) { Log.Error("行为正在播放中，不能新增子节点"); return; }
        if (m_childAct.Contains(act)) return;
        // Replaces the child's earlier finish callback, so an act added to two lists reports to
        // the later one.
        act.SetFinishCallBack(OnChildActFinishCallBack);
        m_childAct.Add(act);
        Log.Info("新增行为节点");
    }

    public void AddChildAct(IEnumerable<Act?>? actList)
    {
        if (actList is null) { Log.Error("行为节点列表为空"); return; }
        if (m_playing) { Log.Error("行为正在播放中，不能新增子节点列表"); return; }
        foreach (var act in actList) AddChildAct(act);
    }

    public void RemoveChildAct(Act? act)
    {
        if (act is null) { Log.Error("要移除的子节点为null"); return; }
        if (m_playing) { Log.Error("行为正在播放，不能移除子节点"); return; }
        m_childAct.Remove(act);
    }

    public void RemoveChildAct(IEnumerable<Act?>? listAct)
    {
        if (listAct is null) { Log.Error("行为节点列表为空"); return; }
        if (m_playing) { Log.Error("行为正在播放中，不能移除子节点列表"); return; }
        // Iterates a copy because the argument may be ChildActs itself, and removing while
        // enumerating that list would throw.
        foreach (var act in listAct.ToList()) RemoveChildAct(act);
    }

    public virtual void OnChildActFinishCallBack(Act act) { }
}
