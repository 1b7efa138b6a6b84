using System.Numerics;
using Seafloor.Engine.Maths;

namespace Seafloor.Engine;

/// <summary>Local pose in the parent's frame; the world pose is cached and refreshed when something above changes.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // the children in an array from the shelf, given back when the tree is removed for good (an array and a count of
    // its own rather than a ShelfList: every transform would carry one more object)
    private Transform[] _children = Array.Empty<Transform>();
    private int _childCount;
    // the colliders registered on this object: a pose change queues them for their world's next shape pass
    internal List<Physics.Collider>? shapes;

    private bool _dirty = true;
    // dirty only by a turn of its own: the refresh works out the world rotation alone
    private bool _turnOnly;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // the matrix is built when asked for: most refreshes only need the world position and rotation
    private bool _matrixStale;

    /// <summary>Bumped on every change of this transform's world pose; renderers and physics compare it.</summary>
    public int version
    {
        get
        {
            if (_marked) Unmark();
            return _version;
        }
    }
    private int _version;

    // set by a move above: this transform and all below it are dirty with their versions bumped, and nothing below
    // has been read since, so a further move above need not walk them again (a marked transform's children are marked)
    private bool _marked;

    /// <summary>Bumped on every pose change of any transform in the process (never goes back), so a reader that
    /// saw the same value twice knows nothing moved in between and can skip its walk.</summary>
    public static int AnyChange => s_anyChange;
    private static int s_anyChange;

    public SceneObject sceneObject { get; }

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public Transform? parent => _parent;
    public int childCount => _childCount;

    /// <summary>Room for children up to count, made now (at a build) rather than as flights land under it in play.</summary>
    public void ReserveChildren(int count)
    {
        if (count > _children.Length) GrowChildren(count);
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_childCount) NoSuchChild(index);
        return _children[index];
    }

    // apart, so the read above stays small enough to inline
    private void NoSuchChild(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {_childCount} children");

    private void AddChild(Transform child)
    {
        if (_childCount == _children.Length) GrowChildren(_childCount + 1);
        _children[_childCount++] = child;
    }

    private void RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0) return;
        _childCount--;
        Array.Copy(_children, i + 1, _children, i, _childCount - i);
        _children[_childCount] = null!;
    }

    private void GrowChildren(int min) => ArrayShelf<Transform>.Grow(ref _children, _childCount, min);

    /// <summary>The tree was removed for good: its children's and components' arrays go back to the shelf for the next
    /// ones built.</summary>
    internal void GiveBackChildren()
    {
        var comps = sceneObject.components;
        for (int i = 0; i < comps.Count; i++) comps[i].GiveBackLists();
        comps.GiveBack();
        for (int i = 0; i < _childCount; i++) _children[i].GiveBackChildren();
        if (_children.Length == 0) return;
        ArrayShelf<Transform>.Return(_children);
        _children = Array.Empty<Transform>();
        _childCount = 0;
    }
    public Transform root => _parent == null ? this : _parent.root;
    public string name => sceneObject.name;

    public int GetSiblingIndex() => _parent == null ? sceneObject.Scene?.RootIndexOf(sceneObject) ?? 0 : _parent.IndexOfChild(this);

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // writing the pose it has is no move: the world pose below and the version stay as they are
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            // a turn of a clean transform leaves its world position and scale as they are
            bool clean = !_dirty;
            MarkDirty();
            _turnOnly = clean;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 lossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            if (_matrixStale)
            {
                _localToWorld = Compose(_lossyScale, _worldRotation, _worldPosition);
                _matrixStale = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>Scale, then rotation, then translation: the same bits as multiplying the three matrices out, without the
    /// two full products (their sums only add zeros, which turn a negative zero positive: the + 0f below).</summary>
    internal static Matrix4x4 Compose(Vector3 s, Quaternion q, Vector3 t)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix4x4(
            s.X * r.M11 + 0f, s.X * r.M12 + 0f, s.X * r.M13 + 0f, 0f,
            s.Y * r.M21 + 0f, s.Y * r.M22 + 0f, s.Y * r.M23 + 0f, 0f,
            s.Z * r.M31 + 0f, s.Z * r.M32 + 0f, s.Z * r.M33 + 0f, 0f,
            t.X + 0f, t.Y + 0f, t.Z + 0f, 1f);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(MathX.Forward, rotation);
        set => rotation = MathX.LookRotation(value, MathX.Up);
    }

    public Vector3 up
    {
        get => Vector3.Transform(MathX.Up, rotation);
        set => rotation = MathX.FromToRotation(MathX.Up, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(MathX.Right, rotation);
        set => rotation = MathX.FromToRotation(MathX.Right, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        if (_parent == null) { SetLocalPose(pos, Quaternion.Normalize(rot)); return; }
        SetLocalPose(_parent.InverseTransformPoint(pos), Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * rot));
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot) => SetLocalPose(pos, Quaternion.Normalize(rot));

    private void SetLocalPose(Vector3 pos, Quaternion rot)
    {
        if (pos == _localPosition && rot == _localRotation) return;
        _localPosition = pos;
        _localRotation = rot;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(local.X, _lossyScale.X), Div(local.Y, _lossyScale.Y), Div(local.Z, _lossyScale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, MathX.Up);
    public void LookAt(Transform target) => LookAt(target.position, MathX.Up);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        position += worldSpace ? delta : TransformDirection(delta);
    }

    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorldPose) { wp = position; wr = rotation; ws = lossyScale; }
        var scene = sceneObject.Scene;
        var oldParent = _parent;
        // a marked transform's children must be marked too, and this one may not be
        newParent?.Unmark();
        if (_parent != null) _parent.RemoveChild(this);
        else scene?.DetachRoot(sceneObject);
        _parent = newParent;
        if (newParent != null) newParent.AddChild(this);
        else scene?.AttachRoot(sceneObject);
        if (keepWorldPose)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        sceneObject.OnParentChanged();
        // leaving a canvas counts as much as joining one
        if (oldParent != null) Scene.UiTouched(oldParent.sceneObject);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        for (int i = 0; i < _childCount; i++) if (_children[i].name == childName) return _children[i];
        return null;
    }

    internal void RemoveChildLink(Transform child) => RemoveChild(child);

    internal int IndexOfChild(Transform child)
    {
        for (int i = 0; i < _childCount; i++) if (ReferenceEquals(_children[i], child)) return i;
        return -1;
    }
    internal void ClearParentLink() { _parent = null; }

    private void MarkDirty()
    {
        _turnOnly = false;
        s_anyChange++;
        _version++;
        if (shapes != null) QueueShapes();
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _childCount; i++)
        {
            var c = _children[i];
            // moved before and not looked at since: its tree already reads as moved
            if (c._marked) continue;
            c._version++;
            if (c.shapes != null) c.QueueShapes();
            c._dirty = true;
            c._turnOnly = false;
            c.MarkChildrenDirty();
            c._marked = true;
        }
    }

    // a read here: the next move above must bump this one again, so neither it nor anything above stays marked
    private void Unmark()
    {
        for (var t = this; t != null && t._marked; t = t._parent) t._marked = false;
    }

    private void QueueShapes()
    {
        for (int i = 0; i < shapes!.Count; i++) shapes[i].world?.QueueShape(shapes[i]);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_marked) Unmark();
        if (_turnOnly)
        {
            _turnOnly = false;
            _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
            _matrixStale = true;
            _dirty = false;
            return;
        }
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation) + _parent._worldPosition;
        }
        _matrixStale = true;
        _dirty = false;
    }
}
