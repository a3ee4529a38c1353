using System.Numerics;

namespace Rondavo.Platform;

/// <summary>
/// One node of the retained scene: a transform, a visibility flag, a tag and a draw order, plus the
/// optional parts (text, image, button, touch area, ...) and behaviours that make it something.
/// The window draws what these objects hold; the rules only ever change the objects.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _behaviours = [];
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _rotation;
    private bool _activeSelf = true;
    private SceneObject? _parent;

    internal SceneObject(Scene scene, string name, Space space)
    {
        Scene = scene;
        Name = name;
        Space = space;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public Space Space { get; }

    public string Tag { get; set; } = "";

    /// <summary>Sorting order of world sprites (higher is drawn later, on top).</summary>
    public int DrawOrder { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Size of the object's rectangle: logical pixels on the canvas, world units in the world.</summary>
    public Vector2 Size { get; set; }

    /// <summary>A canvas object that stops pointer presses from reaching canvas objects below it.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>A canvas object that also keeps presses away from the world behind it.</summary>
    public bool BlocksWorldInput { get; set; }

    /// <summary>Presses go through this object and everything below it to what lies underneath, as
    /// through a see-through overlay (the log console's panel while it is not locked).</summary>
    public bool PassesInput { get; set; }

    /// <summary>Free-form payload for the window (for example an effect name); the rules never read it.</summary>
    public string? Look { get; set; }

    public bool IsDestroyed { get; private set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // Parts.
    public TextLabel? Text { get; private set; }
    public Image? Image { get; private set; }
    public Button? Button { get; private set; }
    public TouchArea? Touch { get; private set; }
    public Animator? Animator { get; private set; }
    public Slider? Slider { get; private set; }
    public TextInput? Input { get; private set; }
    public ScrollView? Scroll { get; private set; }
    public VerticalLayout? Layout { get; private set; }
    public TriggerArea? Trigger { get; private set; }
    public TriggerBody? Body { get; private set; }
    public AudioSource? Audio { get; private set; }

    public T SetText<T>(T label) where T : TextLabel
    {
        label.Owner = this;
        Text = label;
        return label;
    }

    public TextLabel AddText(string text = "", int fontSize = 28) => SetText(new TextLabel { Value = text, FontSize = fontSize });

    public Image AddImage(string? sprite = null) => Image = new Image(this) { Sprite = sprite };

    public Button AddButton(Action? onClick = null)
    {
        Button = new Button(this);
        if (onClick != null)
        {
            Button.OnClick += onClick;
        }
        BlocksInput = true;
        return Button;
    }

    public TouchArea AddTouchArea() => Touch = new TouchArea(this);

    public Animator AddAnimator() => Animator = new Animator(this);

    public Slider AddSlider() => Slider = new Slider(this);

    public TextInput AddInput() => Input = new TextInput(this);

    public ScrollView AddScrollView(SceneObject content) => Scroll = new ScrollView(this, content);

    public VerticalLayout AddLayout(float spacing = 0f) => Layout = new VerticalLayout(this) { Spacing = spacing };

    public TriggerArea AddTrigger()
    {
        Trigger = new TriggerArea(this);
        Scene.AddTrigger(Trigger);
        return Trigger;
    }

    public TriggerBody AddBody()
    {
        Body = new TriggerBody(this);
        Scene.AddBody(Body);
        return Body;
    }

    public AudioSource AddAudio() => Audio = new AudioSource(this);

    // Transform.
    public Vector2 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the depth axis, in degrees, counter-clockwise.</summary>
    public float Rotation
    {
        get => _rotation;
        set => _rotation = value;
    }

    public Affine2 LocalMatrix => Affine2.FromTrs(_localPosition, _rotation, _localScale);

    public Affine2 WorldMatrix => _parent == null ? LocalMatrix : _parent.WorldMatrix.Then(LocalMatrix);

    /// <summary>Position in the object's space (world units or canvas pixels).</summary>
    public Vector2 Position
    {
        get
        {
            if (_parent == null)
            {
                return _localPosition;
            }
            var m = _parent.WorldMatrix;
            return m.IsIdentity ? _localPosition : m.Apply(_localPosition);
        }
        set
        {
            if (_parent == null)
            {
                _localPosition = value;
                return;
            }
            // Moving objects (the cars on the road) sit right under the world's root: no inversion for them.
            var m = _parent.WorldMatrix;
            _localPosition = m.IsIdentity ? value : m.Inverse().Apply(value);
        }
    }

    public Vector2 WorldScale => WorldMatrix.Scale;

    public float WorldRotation => _parent == null ? _rotation : _parent.WorldRotation + _rotation;

    // Activity.
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (_parent == null || _parent.ActiveInHierarchy);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            NotifyActivity(isActive);
        }
    }

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    internal void NotifyActivity(bool active)
    {
        if (!active)
        {
            Scene.Sequencer.StopOwnedBy(this);
        }
        foreach (var b in _behaviours.ToArray())
        {
            if (active)
            {
                b.RaiseEnable();
            }
            else
            {
                b.RaiseDisable();
            }
        }
        foreach (var child in _children.ToArray())
        {
            if (child._activeSelf)
            {
                child.NotifyActivity(active);
            }
        }
    }

    // Hierarchy.
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent || IsDestroyed)
        {
            return;
        }
        if (parent != null && parent.Space != Space)
        {
            throw new InvalidOperationException($"'{Name}' cannot move between the world and the canvas.");
        }
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become its own descendant.");
            }
        }
        Vector2 world = Position;
        bool wasActive = ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            Position = world;
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            NotifyActivity(isActive);
        }
    }

    public void SetAsLastSibling()
    {
        if (_parent == null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent == null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (clamped), counted after it
    /// has left its place.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(Scene, name, Space);
        child.SetParent(this);
        return child;
    }

    public SceneObject? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var found = c.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public bool IsAncestorOf(SceneObject other)
    {
        for (var p = other._parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                return true;
            }
        }
        return false;
    }

    // Behaviours.
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.GameObject != null)
        {
            throw new InvalidOperationException($"{typeof(T).Name} is already attached.");
        }
        behaviour.GameObject = this;
        _behaviours.Add(behaviour);
        Scene.Register(behaviour);
        behaviour.RaiseAwake();
        if (ActiveInHierarchy)
        {
            behaviour.RaiseEnable();
        }
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Removes the object and everything below it: its sequences stop, its tweens end and
    /// its behaviours are told. A destroyed object never comes back.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }
        if (wasActive)
        {
            foreach (var b in _behaviours.ToArray())
            {
                b.RaiseDisable();
            }
        }
        IsDestroyed = true;
        Scene.Sequencer.StopOwnedBy(this);
        Scene.Tweens.Kill(this);
        foreach (var b in _behaviours.ToArray())
        {
            b.RaiseDestroy();
            Scene.Unregister(b);
        }
        _parent?._children.Remove(this);
        _parent = null;
    }

    // Timed sequences owned by this object.
    public SequenceHandle StartSequence(System.Collections.IEnumerator routine) => Scene.Sequencer.Start(this, routine);

    /// <summary>Runs <paramref name="task"/> after <paramref name="seconds"/> of game time, unless this object
    /// is hidden or destroyed first.</summary>
    public SequenceHandle After(double seconds, Action task) => Scene.Sequencer.Start(this, Delayed(seconds, task, real: false));

    public SequenceHandle AfterReal(double seconds, Action task) => Scene.Sequencer.Start(this, Delayed(seconds, task, real: true));

    private static System.Collections.IEnumerator Delayed(double seconds, Action task, bool real)
    {
        yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
        task();
    }

    public override string ToString() => Name;
}
