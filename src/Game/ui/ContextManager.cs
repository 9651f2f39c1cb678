using Blokari.Engine;

namespace Vexel.UI;

/// <summary>
/// The stack of contexts, bottom first. Pushing shows a context's view on top (pausing the one below when
/// asked); popping exits a view and, when asked, resumes the new top. At most one context per UI type is on
/// the stack. Views are fetched through the UI manager; when a view is still loading, its step waits in the
/// manager's queue and runs when the object arrives. Main thread only.
/// </summary>
public sealed class ContextManager : Singleton<ContextManager>
{
    private readonly List<BaseContext> _contextStack = new();

    private ContextManager() { }

    private static UIManager UI => UIManager.Instance;

    public static void PushContext(BaseContext context, bool isCallPause = true) => Instance.Push(context, isCallPause);

    public void Push(BaseContext nextContext, bool needPause = true)
    {
        ArgumentNullException.ThrowIfNull(nextContext);
        var top = PeekOrNull();
        if (top is not null && top.GetType() == nextContext.GetType())
        {
            // The same screen again: keep the context it shows and enter it once more.
            UI.CreateUI(top.ViewType, go => Enter(go, top), refreshLayer: true);
            return;
        }
        if (top is not null && needPause)
            UI.GetUI(top.ViewType, go =>
            {
                var view = ViewOf(go);
                if (view is null) return;
                view.SetContext(top);
                view.OnPause(top);
            });
        _contextStack.RemoveAll(c => ReferenceEquals(c.ViewType, nextContext.ViewType));
        _contextStack.Add(nextContext);
        UI.CreateUI(nextContext.ViewType, go => Enter(go, nextContext), refreshLayer: true);
    }

    /// <summary>Removes the context of a UI type (exiting its view) and resumes the top when asked.</summary>
    public void Pop(UIType uIType, bool needResume = true)
    {
        if (_contextStack.Count > 0)
        {
            int index = _contextStack.FindIndex(c => ReferenceEquals(c.ViewType, uIType));
            if (index >= 0)
            {
                var context = _contextStack[index];
                _contextStack.RemoveAt(index);
                UI.GetUI(uIType, go => ViewOf(go)?.OnExit(context));
            }
        }
        if (_contextStack.Count > 0 && needResume) ResumeTop(uIType, warnWhenMissing: true);
    }

    /// <summary>Removes the view's current context (exiting the view) and resumes the top when asked.</summary>
    public void Pop(BaseView curView, bool needResume = true)
    {
        var context = curView.mContext;
        // A context already off the stack has been exited; exiting again would run its callbacks twice.
        if (_contextStack.Count > 0 && context is not null && _contextStack.Remove(context))
        {
            curView.EnsureInitialized();
            curView.OnExit(context);
        }
        if (_contextStack.Count > 0 && needResume) ResumeTop(context?.ViewType, warnWhenMissing: false);
    }

    /// <summary>Pops the view's context, then destroys the view object.</summary>
    public void Destroy(BaseView curView, bool needResume = true)
    {
        Pop(curView, needResume);
        if (curView.mContext is not null) UI.DestroyUI(curView.mContext.ViewType);
    }

    /// <summary>Pops every context whose UI type is not in <paramref name="ignores"/>, top first, each with resume.</summary>
    public void PopAll(IList<UIType>? ignores)
    {
        for (int i = _contextStack.Count - 1; i >= 0; i--)
        {
            if (i >= _contextStack.Count) continue;
            var type = _contextStack[i].ViewType;
            if (ignores is null || !Contains(ignores, type)) Pop(type, true);
        }
    }

    public BaseContext? PeekOrNull() => _contextStack.Count > 0 ? _contextStack[^1] : null;

    /// <summary>True when the top is of the given context's class or of a class derived from it.</summary>
    public bool IsTargetContext(BaseContext context)
    {
        var top = PeekOrNull();
        return top is not null && context.GetType().IsInstanceOfType(top);
    }

    /// <summary>Walking down from the top past contexts of the skipped UI types, whether the first other one is a T.</summary>
    public bool IsTargetContext<T>(UIType[] skips) where T : BaseContext
    {
        for (int i = _contextStack.Count - 1; i >= 0; i--)
        {
            var context = _contextStack[i];
            if (Contains(skips, context.ViewType)) continue;
            return context is T;
        }
        return false;
    }

    /// <summary>True when any context on the stack is a T.</summary>
    public bool IsContentUI<T>() where T : BaseContext
    {
        for (int i = 0; i < _contextStack.Count; i++)
            if (_contextStack[i] is T) return true;
        return false;
    }

    public int GetCount() => _contextStack.Count;

    private void Enter(GameObject? go, BaseContext context)
    {
        if (go is null) return;
        var view = ViewOf(go);
        if (view is null)
        {
            GameLog.Error(string.Format("prefab 未挂载BaseView脚本 {0}", context.ViewType));
            return;
        }
        view.SetContext(context);
        view.OnEnter(context);
        RefreshLayers();
    }

    private void ResumeTop(UIType? popped, bool warnWhenMissing)
    {
        var last = _contextStack[^1];
        UI.GetUI(last.ViewType, go =>
        {
            var view = ViewOf(go);
            if (view is null)
            {
                if (go is null && warnWhenMissing)
                    GameLog.Warning(string.Format("ContextManager.Pop({0}) , 恢复Lash失败,请确定调用顺序 是否正在加载中调用Pop.", popped));
                return;
            }
            view.SetContext(last);
            view.OnResume(last);
            RefreshLayers();
        });
    }

    /// <summary>Every view on the stack goes on the outer layer while a full-screen screen is on top, else on the UI layer.</summary>
    private void RefreshLayers()
    {
        var top = PeekOrNull();
        if (top is null) return;
        int layer = top.ViewType.canvansConfig.cameraType == CameraType.Normal ? UIManager.UILayerOut : UIManager.UILayer;
        for (int i = 0; i < _contextStack.Count; i++)
        {
            var go = UI.FindUI(_contextStack[i].ViewType);
            if (go is not null) go.layer = layer;
        }
    }

    private static BaseView? ViewOf(GameObject? go)
    {
        var view = go?.GetComponent<BaseView>();
        view?.EnsureInitialized();
        return view;
    }

    private static bool Contains(IList<UIType> types, UIType type)
    {
        for (int i = 0; i < types.Count; i++)
            if (ReferenceEquals(types[i], type)) return true;
        return false;
    }
}
