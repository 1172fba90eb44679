using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Nubrak;

/// <summary>
/// The steering input: an invisible UI graphic over the play area that collects presses,
/// releases and drags as they arrive and publishes them once per frame, with the drag summed
/// over the frame in units of the screen's shorter side (vmin). Main thread only.
/// </summary>
public sealed class InputHandlerRect : Graphic, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool newDown;
    private bool newUp;
    private bool newDragBegin;
    private bool newDragEnd;
    private Vector2 newDragDelta;

    /// <summary>A press arrived during the previous frame.</summary>
    public bool JustDown { get; private set; }
    public bool JustUp { get; private set; }
    /// <summary>A press is being held.</summary>
    public bool Down { get; private set; }
    public bool JustDragBegin { get; private set; }
    public bool JustDragEnd { get; private set; }
    /// <summary>Drag movement of the previous frame, in units of the screen's shorter side.</summary>
    public Vector2 VminNormalizedDragDelta { get; private set; }
    /// <summary>Frame time of the last <see cref="ManualUpdate"/>, seconds.</summary>
    public float DeltaTime { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => newDown = true;
    public void OnPointerUp(PointerEventData eventData) => newUp = true;
    public void OnBeginDrag(PointerEventData eventData) => newDragBegin = true;
    public void OnEndDrag(PointerEventData eventData) => newDragEnd = true;

    public void OnDrag(PointerEventData eventData) => AddDrag(eventData.Delta);

    /// <summary>Publishes what arrived since the previous call; once per frame, before the level logic.</summary>
    public void ManualUpdate(float deltaTime)
    {
        JustDown = newDown;
        JustUp = newUp;
        if (Down && newUp) Down = false;
        else if (!Down && newDown) Down = true;
        DeltaTime = deltaTime;
        JustDragBegin = newDragBegin;
        JustDragEnd = newDragEnd;
        VminNormalizedDragDelta = newDragDelta;
        newDown = newUp = newDragBegin = newDragEnd = false;
        newDragDelta = Vector2.Zero;
    }

    /// <summary>Adds drag movement in pixels, as a drag event does (also keyboard steering), in units of the short side read now.</summary>
    public void AddDrag(Vector2 pixels)
    {
        float vmin = MathF.Min(Screen.Width, Screen.Height);
        if (vmin > 0f) newDragDelta += pixels / vmin;
    }
}
