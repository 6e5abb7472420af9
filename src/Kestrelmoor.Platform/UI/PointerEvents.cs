using System.Numerics;

namespace Kestrelmoor.Platform;

/// <summary>One pointer's state as the UI sees it, passed to every pointer handler.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 is the mouse; other ids are touches.</summary>
    public int PointerId { get; }

    /// <summary>Screen position in pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame in screen pixels (Y down).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the pointer-down (or will get the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the press first hit.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>Handlers of a potential drag may turn this off to drag from the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler to mark the event as consumed.</summary>
    public bool Used { get; set; }

    public int ClickCount { get; internal set; }

    /// <summary>Mouse wheel movement this frame (pointer 0 only).</summary>
    public float ScrollDelta { get; internal set; }

    internal List<SceneObject> Entered { get; } = new();

    /// <summary>The canvas of the object under the pointer, for converting positions.</summary>
    public Canvas? HoveredCanvas { get; internal set; }

    public override string ToString() => $"Pointer {PointerId} at {Position}";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>One hit of a UI raycast, topmost first.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, Canvas Canvas)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>Finds the handlers of pointer events on an object or its ancestors.</summary>
public static class UiEvents
{
    /// <summary>The first object from <paramref name="start"/> upwards with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of <paramref name="target"/>.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || !target.IsAlive) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h); }
            catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} on '{target.Name}'"); }
            if (comps.Count <= i) break;
        }
        return any;
    }

    /// <summary>Sends the event to the first handler from <paramref name="start"/> upwards; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) Execute(target, call);
        return target;
    }
}
