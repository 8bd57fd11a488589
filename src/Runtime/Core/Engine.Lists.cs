namespace BombEggs.Runtime;

public sealed partial class Engine
{
    // What the frame's passes visit, in creation order: renewed only when objects come or go or parts change,
    // so a screen of many objects that do none of these costs nothing per object and frame.
    internal bool _listsDirty = true;
    int _removals;
    readonly List<SceneObject> _drawables = new();
    readonly List<SceneObject> _animated = new();
    readonly List<SceneObject> _bodies = new();
    readonly List<SceneObject> _uiRootList = new();

    void RefreshLists()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _drawables.Clear();
        _animated.Clear();
        _bodies.Clear();
        _uiRootList.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.removed) continue;
            if (o.ui != null)
            {
                if (o.parent == null || o.parent.ui == null) _uiRootList.Add(o);
            }
            else if (o.sprite != null || o.line != null) _drawables.Add(o);
            if (o.animator != null) _animated.Add(o);
            if (o.body != null) _bodies.Add(o);
        }
    }

    /// <summary>World objects with a sprite or a line.</summary>
    List<SceneObject> Drawables() { RefreshLists(); return _drawables; }
    List<SceneObject> Animated() { RefreshLists(); return _animated; }
    List<SceneObject> Bodies() { RefreshLists(); return _bodies; }
    /// <summary>Interface objects under no interface parent.</summary>
    List<SceneObject> UiRootList() { RefreshLists(); return _uiRootList; }
}
