using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Controls;

/// <summary>
/// The invisible area of the HUD on which a drag turns the view. Each drag event leaves two look values,
/// 0.0061 per pixel; the camera reads each new value once (a finger that stops moving turns no further)
/// and multiplies it by the view sensitivity. A pointer-up clears both values. The drag events of one frame
/// are added up and handed out once, so a steady drag (the same delta every frame) turns the view on every
/// frame rather than reading as "no movement" when a value repeats.
/// </summary>
public sealed class TouchPad : SingletonComponent<TouchPad>, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Look value per pixel of drag.</summary>
    public const float PixelScale = 0.0061f;

    public bool m_bPressed;
    public float m_fHorizontalValue;
    public float m_fVerticalValue;
    public float m_fLastHorizontalValue;
    public float m_fLastVerticalValue;
    // Frame of the drag events now being summed, and whether the sum has not been read yet.
    private int m_iDragFrame = -1;
    private bool m_bHorizontalFresh, m_bVerticalFresh;

    protected override void OnSingletonAwake()
    {
        var image = SceneObject.GetComponent<Image>();
        if (image == null || !image.RaycastTarget) Log.Error("Touchpad: UI gameObject raycast value has to be true.");
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    /// <summary>
    /// A drag's look values. Screen pixels count downward; the values count upward, so that dragging up
    /// gives a positive vertical value as on a touch screen.
    /// </summary>
    public void OnDrag(PointerEventData e) => AddDrag(e.Delta);

    /// <summary>Adds a drag delta in screen pixels (Y down) to this frame's look values.</summary>
    public void AddDrag(System.Numerics.Vector2 delta)
    {
        int frame = Time.FrameCount;
        if (frame != m_iDragFrame)
        {
            m_iDragFrame = frame;
            m_fHorizontalValue = 0f;
            m_fVerticalValue = 0f;
        }
        m_fHorizontalValue += delta.X * PixelScale;
        m_fVerticalValue += -delta.Y * PixelScale;
        m_bHorizontalFresh = m_bVerticalFresh = true;
    }

    public void OnPointerDown(PointerEventData e) => m_bPressed = true;

    public void OnPointerUp(PointerEventData e)
    {
        m_bPressed = false;
        m_fHorizontalValue = 0f;
        m_fVerticalValue = 0f;
        m_bHorizontalFresh = m_bVerticalFresh = false;
    }

    /// <summary>The summed horizontal value of drags not read before, else 0.</summary>
    public float HorizontalValue
    {
        get
        {
            if (!m_bHorizontalFresh) return 0f;
            m_bHorizontalFresh = false;
            m_fLastHorizontalValue = m_fHorizontalValue;
            return m_fHorizontalValue;
        }
    }

    /// <summary>The summed vertical value of drags not read before, else 0.</summary>
    public float VerticalValue
    {
        get
        {
            if (!m_bVerticalFresh) return 0f;
            m_bVerticalFresh = false;
            m_fLastVerticalValue = m_fVerticalValue;
            return m_fVerticalValue;
        }
    }

    public bool IsPressed => m_bPressed;
}
