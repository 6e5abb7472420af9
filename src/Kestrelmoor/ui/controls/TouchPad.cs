using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>
/// The invisible area of the HUD on which a drag turns the view. Each drag event leaves two look values,
/// 0.0061 per pixel; the camera reads each new value once (a finger that stops moving turns no further)
/// and multiplies it by the view sensitivity. A pointer-up clears both values.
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
    public void OnDrag(PointerEventData e)
    {
        m_fHorizontalValue = e.Delta.X * PixelScale;
        m_fVerticalValue = -e.Delta.Y * PixelScale;
    }

    public void OnPointerDown(PointerEventData e) => m_bPressed = true;

    public void OnPointerUp(PointerEventData e)
    {
        m_bPressed = false;
        m_fHorizontalValue = 0f;
        m_fVerticalValue = 0f;
    }

    /// <summary>The horizontal value of a drag not read before, else 0.</summary>
    public float HorizontalValue
    {
        get
        {
            if (m_fHorizontalValue == m_fLastHorizontalValue) return 0f;
            m_fLastHorizontalValue = m_fHorizontalValue;
            return m_fHorizontalValue;
        }
    }

    /// <summary>The vertical value of a drag not read before, else 0.</summary>
    public float VerticalValue
    {
        get
        {
            if (m_fVerticalValue == m_fLastVerticalValue) return 0f;
            m_fLastVerticalValue = m_fVerticalValue;
            return m_fVerticalValue;
        }
    }

    public bool IsPressed => m_bPressed;
}
