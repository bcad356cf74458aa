namespace Croc.Platform;

/// <summary>Called once per frame while the component is enabled and its object is active.</summary>
public interface IUpdate
{
    void Update();
}

/// <summary>Called once per physics step (fixed 0.02 s of game time) before the physics engine steps.</summary>
public interface IFixedUpdate
{
    void FixedUpdate();
}

/// <summary>Called once per frame after every frame step and routine of that frame.</summary>
public interface ILateUpdate
{
    void LateUpdate();
}

/// <summary>
/// Answers named messages sent to its object. Messages reach every component of an active object that
/// implements this, enabled or not; a message nobody answers is simply dropped.
/// </summary>
public interface IMessageReceiver
{
    void OnMessage(string message, MessageArg arg);
}

public enum MessageArgKind
{
    None = 0,
    Int = 1,
    Float = 2,
    Bool = 3,
    Text = 4,
    Object = 5,
}

/// <summary>The one optional argument of a named message, carried without boxing for numbers and flags.</summary>
public readonly struct MessageArg
{
    private readonly double _number;
    private readonly object? _ref;

    private MessageArg(MessageArgKind kind, double number, object? reference)
    {
        Kind = kind;
        _number = number;
        _ref = reference;
    }

    public MessageArgKind Kind { get; }

    public static MessageArg None => default;

    public int Int => Kind switch
    {
        MessageArgKind.Int or MessageArgKind.Bool => (int)_number,
        MessageArgKind.Float => (int)_number,
        _ => 0,
    };

    public float Float => Kind is MessageArgKind.Int or MessageArgKind.Float or MessageArgKind.Bool ? (float)_number : 0f;

    public bool Bool => _number != 0;

    public string? Text => _ref as string;

    public object? Object => _ref;

    public T? As<T>() where T : class => _ref as T;

    public static MessageArg From(int v) => new(MessageArgKind.Int, v, null);
    public static MessageArg From(float v) => new(MessageArgKind.Float, v, null);
    public static MessageArg From(bool v) => new(MessageArgKind.Bool, v ? 1 : 0, null);
    public static MessageArg From(string? v) => new(MessageArgKind.Text, 0, v);
    public static MessageArg FromObject(object? v) => new(MessageArgKind.Object, 0, v);

    public static implicit operator MessageArg(int v) => From(v);
    public static implicit operator MessageArg(float v) => From(v);
    public static implicit operator MessageArg(bool v) => From(v);
    public static implicit operator MessageArg(string? v) => From(v);

    public override string ToString() => Kind switch
    {
        MessageArgKind.None => "(none)",
        MessageArgKind.Text or MessageArgKind.Object => _ref?.ToString() ?? "null",
        _ => _number.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/// <summary>
/// An engine subsystem that runs at fixed points of the frame (physics, animation, audio, input).
/// Every hook has an empty default.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first when several systems share a hook.</summary>
    int Order => 0;

    /// <summary>Start of a frame, after the clock advanced and before any component runs.</summary>
    void BeginFrame() { }

    /// <summary>One physics step, after every component's fixed step.</summary>
    void FixedStep() { }

    /// <summary>After every frame step and routine, before the late step.</summary>
    void AfterUpdate() { }

    /// <summary>End of the frame, after the late step (animation evaluation, audio mixing).</summary>
    void EndFrame() { }

    /// <summary>
    /// After the frame's removals took effect: a system lets go of every object removed in this frame here, so
    /// none is reachable from it once the frame is over.
    /// </summary>
    void FrameOver() { }

    /// <summary>All scene objects are gone except keep-alive ones; rebuild per-scene state.</summary>
    void SceneUnloaded() { }

    /// <summary>A new scene has been built and awakened.</summary>
    void SceneLoaded() { }
}
