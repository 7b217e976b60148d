using System.Numerics;
using System.Runtime.CompilerServices;
using Tillvale.Platform.Content;
using Tillvale.Platform.Input;
using Tillvale.Platform.Scenes;

namespace Tillvale.Platform.Interface;

/// <summary>
/// One engine's interface: its canvases, the layout pass, the routing of pointers to widgets, the
/// keyboard focus, the open drop-down list and the frame's immediate-mode commands. The routing runs once
/// per frame, at the first moment something needs it (a canvas's update, a widget, or world code asking
/// whether a pointer is on the interface), so every reader in the frame sees the same answer.
/// </summary>
internal sealed class InterfaceSystem
{
    /// <summary>The pointer id of the mouse when it does not stand in for touch 0.</summary>
    public const int MousePointerId = -1;

    private static readonly ConditionalWeakTable<Engine, InterfaceSystem> Systems = new();

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, Press> presses = new();
    private readonly HashSet<int> releasedOnInterface = new();
    private readonly List<DrawCommand> gui = new();
    private long routedFrame = -1;
    private long guiFrame = -1;
    private bool guiPainted;
    private IPointerEnterHandler? hovered;
    private ITextMeasurer? measurer;

    private InterfaceSystem(Engine engine) => this.engine = engine;

    public static InterfaceSystem Of(Engine engine) => Systems.GetValue(engine, e => new InterfaceSystem(e));

    public TextInput? Focused { get; set; }
    public Dropdown? OpenDropdown { get; set; }

    public ITextMeasurer Measurer
    {
        get => measurer ??= new FontMetricsMeasurer(Path.Combine(AssetPaths.Root, Theme.FontFile), Path.Combine(AssetPaths.Root, Theme.BoldFontFile));
        set => measurer = value;
    }

    public void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    public void Unregister(Canvas canvas) => canvases.Remove(canvas);

    // ---- the frame ----

    /// <summary>Lays out and routes this frame's pointers, once per frame.</summary>
    public void EnsureFrame()
    {
        var frame = engine.Time.FrameCount;
        if (routedFrame == frame) return;
        routedFrame = frame;
        Layout();
        Route();
    }

    /// <summary>The frame's drawing: every canvas in order, then an open drop-down list, then the immediate-mode commands.</summary>
    public DrawList BuildDrawList()
    {
        Layout();
        var list = new DrawList();
        var context = new DrawContext(list, Measurer, engine);
        foreach (var canvas in OrderedCanvases())
        {
            context.Alpha = 1f;
            context.Scale = canvas.ScaleFor(ScreenSize);
            Emit(canvas.SceneObject, context);
        }
        if (OpenDropdown is { IsActiveAndEnabled: true } open)
        {
            context.Alpha = 1f;
            open.EmitList(context);
        }
        if (guiFrame == engine.Time.FrameCount) list.AddRange(gui);
        guiPainted = true;
        return list;
    }

    /// <summary>Adds an immediate-mode command; the first one after a new frame or a paint starts a fresh pass.</summary>
    public void RecordGui(DrawCommand command)
    {
        if (guiFrame != engine.Time.FrameCount || guiPainted)
        {
            gui.Clear();
            guiFrame = engine.Time.FrameCount;
            guiPainted = false;
        }
        gui.Add(command);
    }

    // ---- layout ----

    private Vector2 ScreenSize => engine.Input.ScreenSize;

    public void Layout()
    {
        var screen = new Rect(0f, 0f, ScreenSize.X, ScreenSize.Y);
        foreach (var canvas in OrderedCanvases())
            LayOut(canvas.SceneObject, screen, canvas.ScaleFor(ScreenSize));
    }

    private static void LayOut(SceneObject sceneObject, Rect rect, float scale)
    {
        var own = sceneObject.GetComponent<RectTransform>();
        if (own is not null)
        {
            own.ScreenRect = rect;
            own.Scale = scale;
        }
        var list = sceneObject.GetComponent<ListLayout>();
        var scroll = sceneObject.GetComponent<ScrollView>();
        var children = new List<RectTransform>();
        foreach (var t in sceneObject.Transform.Children)
            if (t.SceneObject.ActiveSelf && t.SceneObject.GetComponent<RectTransform>() is { } r) children.Add(r);
        var placed = list is not null ? list.Arrange(rect, scale, children) : children.Select(c => c.Compute(rect, scale)).ToArray();
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childRect = placed[i];
            if (child.SceneObject.GetComponent<ListLayout>() is { } childList) childRect = childList.FitRect(childRect, scale, child.Pivot);
            if (scroll is not null && scroll.Content == child) childRect = scroll.Scroll(childRect, rect, scale);
            LayOut(child.SceneObject, childRect, scale);
        }
    }

    private List<Canvas> OrderedCanvases()
    {
        canvases.RemoveAll(c => c.IsDestroyed);
        return canvases.Where(c => c.IsActiveAndEnabled && c.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            .OrderBy(c => c.SortOrder).ToList();
    }

    // ---- drawing ----

    private static void Emit(SceneObject sceneObject, DrawContext context)
    {
        if (!sceneObject.ActiveSelf) return;
        var alpha = context.Alpha;
        if (sceneObject.GetComponent<CanvasGroup>() is { } group) context.Alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (sceneObject.GetComponent<Selectable>() is { LooksDisabled: true }) context.Alpha *= Theme.DisabledAlpha;
        if (context.Alpha > 0f)
        {
            var widgets = sceneObject.GetComponents<Widget>();
            foreach (var w in widgets)
                if (w.IsActiveAndEnabled) w.Emit(context);
            var clip = sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view ? view.ScreenRect : (Rect?)null;
            if (clip is { } c) context.List.PushClip(c);
            foreach (var child in sceneObject.Transform.Children.ToArray()) Emit(child.SceneObject, context);
            if (clip is not null) context.List.PopClip();
            foreach (var w in widgets)
                if (w.IsActiveAndEnabled) w.EmitAfterChildren(context);
        }
        context.Alpha = alpha;
    }

    // ---- hit testing ----

    /// <summary>The topmost widget that takes pointers at <paramref name="point"/> (interface pixels), or null.</summary>
    public Widget? HitTest(Vector2 point)
    {
        if (OpenDropdown is { IsActiveAndEnabled: true } open && open.Contains(point)) return open;
        Widget? hit = null;
        foreach (var canvas in OrderedCanvases()) HitTest(canvas.SceneObject, point, null, ref hit);
        return hit;
    }

    private static void HitTest(SceneObject sceneObject, Vector2 point, Rect? clip, ref Widget? hit)
    {
        if (!sceneObject.ActiveSelf) return;
        if (sceneObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return;
        var inClip = clip is not { } c || c.Contains(point);
        if (inClip)
            foreach (var w in sceneObject.GetComponents<Widget>())
                if (w.RaycastTarget && w.IsActiveAndEnabled && w.Contains(point)) hit = w;
        if (sceneObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view)
            clip = clip is { } outer ? outer.Intersect(view.ScreenRect) : view.ScreenRect;
        foreach (var child in sceneObject.Transform.Children) HitTest(child.SceneObject, point, clip, ref hit);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on the widget's object or its parents.</summary>
    private static T? Bubble<T>(Widget? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T handler && c.IsActiveAndEnabled) return handler;
        return null;
    }

    // ---- pointers ----

    private sealed class Press
    {
        public required Vector2 Start { get; init; }
        public required bool OnInterface { get; init; }
        public IPointerDownHandler? Down { get; init; }
        public IPointerUpHandler? Up { get; init; }
        public IPointerClickHandler? Click { get; init; }
        public IDragHandler? Drag { get; init; }
        public bool Dragging { get; set; }
    }

    private readonly record struct Sample(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

    public Vector2 ToInterface(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y);

    /// <summary>Whether the pointer is the interface's: its press began on a widget, it was let go of on one this frame, or it is over one.</summary>
    public bool IsPointerOverInterface(int pointerId)
    {
        EnsureFrame();
        if (presses.TryGetValue(pointerId, out var press)) return press.OnInterface;
        if (releasedOnInterface.Contains(pointerId)) return true;
        foreach (var touch in engine.Input.Touches)
            if (touch.FingerId == pointerId) return HitTest(ToInterface(touch.Position)) is not null;
        var mouseId = engine.Input.MouseActsAsTouch ? 0 : MousePointerId;
        return pointerId == mouseId && HitTest(ToInterface(engine.Input.MousePosition)) is not null;
    }

    public bool IsAnyPointerOverInterface()
    {
        EnsureFrame();
        if (presses.Values.Any(p => p.OnInterface) || releasedOnInterface.Count > 0) return true;
        if (engine.Input.Touches.Any(t => HitTest(ToInterface(t.Position)) is not null)) return true;
        return HitTest(ToInterface(engine.Input.MousePosition)) is not null;
    }

    private void Route()
    {
        releasedOnInterface.Clear();
        var samples = Samples();
        foreach (var sample in samples)
        {
            switch (sample.Phase)
            {
                case TouchPhase.Began: Begin(sample); break;
                case TouchPhase.Moved: Move(sample); break;
                case TouchPhase.Ended: End(sample, clicked: true); break;
                case TouchPhase.Canceled: End(sample, clicked: false); break;
            }
        }
        // A press whose pointer vanished without a release is let go of where it was.
        foreach (var id in presses.Keys.ToArray())
            if (!samples.Exists(s => s.Id == id))
                End(new Sample(id, engine.Input.MousePosition, Vector2.Zero, TouchPhase.Canceled), clicked: false);
        Hover();
        Wheel();
    }

    private List<Sample> Samples()
    {
        var input = engine.Input;
        var samples = input.Touches.Select(t => new Sample(t.FingerId, t.Position, t.DeltaPosition, t.Phase)).ToList();
        if (input.MouseActsAsTouch) return samples;
        var phase = input.GetMouseButtonDown(0) ? TouchPhase.Began
            : input.GetMouseButtonUp(0) ? TouchPhase.Ended
            : input.GetMouseButton(0) ? (input.MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary)
            : (TouchPhase?)null;
        if (phase is { } p) samples.Add(new Sample(MousePointerId, input.MousePosition, input.MouseDelta, p));
        return samples;
    }

    private PointerEvent EventFor(Sample sample, Press? press = null) => new()
    {
        PointerId = sample.Id,
        Position = sample.Position,
        InterfacePosition = ToInterface(sample.Position),
        Delta = sample.Delta,
        PressPosition = press?.Start ?? sample.Position,
        Dragging = press?.Dragging ?? false,
    };

    private void Begin(Sample sample)
    {
        var point = ToInterface(sample.Position);
        var hit = HitTest(point);
        if (OpenDropdown is not null && hit != OpenDropdown)
        {
            // A press beside an open list only closes it; it does not reach what lies under the list.
            OpenDropdown = null;
            presses[sample.Id] = new Press { Start = sample.Position, OnInterface = true };
            return;
        }
        var field = Bubble<TextInput>(hit);
        Focused = field is not null && field.IsInteractable() ? field : null;
        var press = new Press
        {
            Start = sample.Position,
            OnInterface = hit is not null,
            Down = Bubble<IPointerDownHandler>(hit),
            Up = Bubble<IPointerUpHandler>(hit),
            Click = Bubble<IPointerClickHandler>(hit),
            Drag = Bubble<IDragHandler>(hit),
        };
        if (presses.Remove(sample.Id, out var stale)) Send(stale.Up, h => h.OnPointerUp(EventFor(sample, stale)));
        presses[sample.Id] = press;
        Send(press.Down, h => h.OnPointerDown(EventFor(sample, press)));
    }

    private void Move(Sample sample)
    {
        if (!presses.TryGetValue(sample.Id, out var press)) return;
        var scale = OrderedCanvases().FirstOrDefault()?.ScaleFor(ScreenSize) ?? 1f;
        if (Vector2.Distance(sample.Position, press.Start) > Theme.DragThreshold * scale) press.Dragging = true;
        Send(press.Drag, h => h.OnDrag(EventFor(sample, press)));
    }

    private void End(Sample sample, bool clicked)
    {
        if (!presses.Remove(sample.Id, out var press)) return;
        if (press.OnInterface) releasedOnInterface.Add(sample.Id);
        var pointer = EventFor(sample, press);
        Send(press.Up, h => h.OnPointerUp(pointer));
        // A drag that a different handler (a scrolling list) took is not a click on the control it began on.
        var dragTaken = press.Dragging && press.Drag is not null && !ReferenceEquals(press.Drag, press.Click);
        if (!clicked || dragTaken || press.Click is null) return;
        var under = Bubble<IPointerClickHandler>(HitTest(ToInterface(sample.Position)));
        if (ReferenceEquals(under, press.Click)) Send(press.Click, h => h.OnPointerClick(pointer));
    }

    private void Hover()
    {
        var input = engine.Input;
        var position = input.MousePosition;
        var pointer = new PointerEvent { PointerId = input.MouseActsAsTouch ? 0 : MousePointerId, Position = position, InterfacePosition = ToInterface(position) };
        var now = Bubble<IPointerEnterHandler>(HitTest(pointer.InterfacePosition));
        if (ReferenceEquals(now, hovered)) return;
        var before = hovered;
        hovered = now;
        Send(before, h => h.OnPointerExit(pointer));
        Send(now, h => h.OnPointerEnter(pointer));
    }

    private void Wheel()
    {
        var input = engine.Input;
        if (input.ScrollDelta == 0f) return;
        var position = input.MousePosition;
        var pointer = new PointerEvent { PointerId = MousePointerId, Position = position, InterfacePosition = ToInterface(position), ScrollDelta = input.ScrollDelta };
        Send(Bubble<IScrollHandler>(HitTest(pointer.InterfacePosition)), h => h.OnScroll(pointer));
    }

    /// <summary>Calls a handler that is still live; a failure is logged and the frame goes on.</summary>
    private void Send<T>(T? handler, Action<T> call) where T : class
    {
        if (handler is null || handler is Component { IsActiveAndEnabled: false }) return;
        try
        {
            call(handler);
        }
        catch (Exception e)
        {
            engine.Log.Error($"{handler}: interface event failed: {e}");
        }
    }
}
