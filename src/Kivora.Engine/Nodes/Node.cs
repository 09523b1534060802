/*
 * Holds the scene tree: a node has a parent, or sits in the root list of the scene in rootOf, or
 * stands alone, and lists and back links must change together. When SetActive or SetParent flips
 * ActiveInHierarchy, PropagateActive tells the components, which run their own Awake, OnEnable and
 * OnDisable. Clone copies a tree, redirects its inner references and wakes it last. Destroy queues
 * the node while a frame is running, whereas DestroyImmediate tears it down at once.
 */
using System.Reflection;

namespace Kivora.Engine;

/// <summary>A named element of a scene tree with a rect transform and components.</summary>
public sealed class Node
{
    readonly List<Node> children = new();
    internal readonly List<Component> components = new();
    Node? parent;
    bool activeSelf = true;

    /// <summary>The scene whose root list holds this node (roots only).</summary>
    internal Scene? rootOf;

    public string Name;

    /// <summary>A root node is added to the scene being built, else the active scene; with no engine it stands alone.</summary>
    public Node(string name, Node? parent = null)
    {
        Name = name;
        Rect = new RectTransform(this);
        if (parent != null)
        {
            this.parent = parent;
            parent.children.Add(this);
        }
        else if (EngineApp.CurrentOrNull?.SceneForNewRoots is { } scene)
        {
            rootOf = scene;
            scene.roots.Add(this);
        }
    }

    public RectTransform Rect { get; }
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; private set; }

    /// <summary>The scene this node belongs to (the keep-alive scene for nodes kept across loads).</summary>
    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n.rootOf;
        }
    }

    /// <summary>Path from the root, "Root/Panel/OkButton".</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public override string ToString() => Path;

    public void SetActive(bool on)
    {
        if (activeSelf == on) return;
        // Under an inactive parent both readings are false, so nothing is called now; the parent's
        // own activation picks up the new flag later.
        bool before = ActiveInHierarchy;
        activeSelf = on;
        bool after = ActiveInHierarchy;
        if (before != after) PropagateActive(after);
    }

    void PropagateActive(bool nowActive)
    {
        // Own components go before the children, and counts are read anew on each pass because
        // callbacks can add to either list.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (nowActive) c.Activate();
            else c.Deactivate();
        }
        // A child switched off by itself is inactive before and after, so its subtree is skipped.
        for (int i = 0; i < children.Count; i++)
            if (children[i].activeSelf) children[i].PropagateActive(nowActive);
    }

    public void SetParent(Node? newParent, int index = -1)
    {
        if (newParent == parent && index < 0) return;
        // Starts at the new parent itself, so a node cannot become its own parent either.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot put {Path} under its own descendant {newParent!.Path}");
        bool before = ActiveInHierarchy;
        // Read before Detach, which cuts the links that lead to the scene.
        var scene = Scene;
        Detach();
        if (newParent != null)
        {
            parent = newParent;
            // The index counts the list without this node: with A, B, C, moving A to 2 gives B, C,
            // A. Negative or too large appends.
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
        }
        else if (scene != null)
        {
            rootOf = scene;
            if (index < 0 || index > scene.roots.Count) scene.roots.Add(this);
            else scene.roots.Insert(index, this);
        }
        bool after = ActiveInHierarchy;
        if (before != after) PropagateActive(after);
    }

    void Detach()
    {
        if (parent != null) parent.children.Remove(this);
        else rootOf?.roots.Remove(this);
        parent = null;
        rootOf = null;
    }

    List<Node>? Siblings => parent != null ? parent.children : rootOf?.roots;

    public int SiblingIndex
    {
        get => Siblings?.IndexOf(this) ?? 0;
        set
        {
            var s = Siblings;
            if (s == null) return;
            s.Remove(this);
            // Clamped after the removal, so int.MaxValue lands on the count and appends.
            s.Insert(Math.Clamp(value, 0, s.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        // On an active node Awake and OnEnable run here, before the caller can set fields on the
        // result.
        c.Activate();
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed node {Name}");
        c.Node = this;
        components.Add(c);
    }

    public T? GetComponent<T>() where T : Component
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>This node's or the first descendant's component of type T, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : Component
    {
        // Inactive nodes are skipped with their subtrees; a disabled component on an active node
        // still matches.
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } mine) return mine;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> list, bool all)
        {
            if (!all && !n.ActiveInHierarchy) return;
            foreach (var c in n.components)
                if (c is T t) list.Add(t);
            foreach (var ch in n.children) Collect(ch, list, all);
        }
    }

    /// <summary>A descendant by child path, "Panel/OkButton".</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so an empty path gives this node.
            if (part.Length == 0) continue;
            Node? next = null;
            // Only the first child of that name is followed; there is no way back to a second one
            // when a later part fails.
            foreach (var c in n!.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>The first descendant with that name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            if (c.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A deep copy with its components; references between copied nodes and components point into the copy.</summary>
    public Node Clone(Node? parent = null)
    {
        // Maps each source node and component to its copy, by identity, so an Equals override
        // cannot mix two up.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(this, parent, map);
        // With no scene for new roots the constructor leaves the copy unlisted, so it joins the
        // source's scene.
        if (parent == null && copy.rootOf == null && Scene is { } s && EngineApp.CurrentOrNull?.SceneForNewRoots == null)
        {
            copy.rootOf = s;
            s.roots.Add(copy);
        }
        // Waits for the full tree, since a reference may point to a part copied later, and comes
        // before activation so Awake sees the new targets.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapReferences(c, map);
        if (copy.ActiveInHierarchy) copy.PropagateActive(true);
        return copy;
    }

    static Node CopyTree(Node src, Node? parent, Dictionary<object, object> map)
    {
        var n = new Node(src.Name, parent);
        n.activeSelf = src.activeSelf;
        n.Rect.CopyFrom(src.Rect);
        map[src] = n;
        foreach (var c in src.components)
        {
            var cc = c.Clone();
            // Must come before Attach, because it clears Node. With awoken cleared as well, the
            // copy gets its own Awake.
            cc.ResetEngineState();
            n.Attach(cc);
            map[c] = cc;
        }
        foreach (var ch in src.children) CopyTree(ch, n, map);
        return n;
    }

    static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();

    static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        var t = c.GetType();
        FieldInfo[] fields;
        lock (ReferenceFields)
        {
            if (!ReferenceFields.TryGetValue(t, out fields!))
            {
                var list = new List<FieldInfo>();
                // Each base type is read by itself because reflection does not return inherited
                // private fields. Stopping at Component leaves its Node link to Attach.
                for (var tt = t; tt != null && tt != typeof(Component); tt = tt.BaseType)
                    foreach (var f in tt.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (typeof(Node).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                            list.Add(f);
                ReferenceFields[t] = fields = list.ToArray();
            }
        }
        // A reference to something outside the copied tree is not in the map and stays as it is.
        foreach (var f in fields)
            if (f.GetValue(c) is { } v && map.TryGetValue(v, out var mapped))
                f.SetValue(c, mapped);
    }

    /// <summary>Destroys the node at the end of this frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        var app = EngineApp.CurrentOrNull;
        // Within a frame the node stays in the tree until the engine handles the queue, so running
        // code can finish with it.
        if (app == null || !app.InFrame) { DestroyImmediate(); return; }
        DestroyPending = true;
        app.QueueDestroy(this);
    }

    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        // Read first, because Teardown sets IsDestroyed and would make it false.
        bool active = ActiveInHierarchy;
        Teardown(active);
        Detach();
    }

    void Teardown(bool active)
    {
        bool here = active && activeSelf;
        // Components go first, so OnDisable and OnDestroy still see this node as not destroyed.
        for (int i = 0; i < components.Count; i++) components[i].Teardown(here);
        IsDestroyed = true;
        for (int i = 0; i < children.Count; i++) children[i].Teardown(here);
    }

    /// <summary>Keeps this node (moved to the root) across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var app = EngineApp.CurrentOrNull;
        if (app == null) return;
        if (parent != null) SetParent(null);
        if (rootOf == app.KeepAlive) return;
        // Moves between root lists by hand; a root's activity depends only on itself, so no
        // callbacks are due.
        Detach();
        rootOf = app.KeepAlive;
        app.KeepAlive.roots.Add(this);
    }
}
