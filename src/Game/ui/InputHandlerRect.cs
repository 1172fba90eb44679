using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Nubrak;

/// <summary>
/// The steering input: an invisible UI graphic over the play area that collects presses,
/// releases and drags as they arrive and publishes them once per frame, with the drag summed
/// over the frame in units of the screen's shorter side (vmin). The physics steps take the
/// drag through <see cref="TakeStepDragSpeed"/>, which keeps what no step has played out yet:
/// frames and fixed steps do not line up (at 60 fps with 0.02 s steps one frame in six has no
/// step), and a drag published only once per frame was overwritten unread in those frames.
/// Main thread only.
/// </summary>
public sealed class InputHandlerRect : Graphic, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Most game time, seconds, that drag waiting for the physics steps is kept over: a frame is
    /// at most 1/3 s long. Longer waits (no level, no ball stepped) keep only the latest share, so
    /// a swipe made between levels cannot steer the next ball for seconds.
    /// </summary>
    private const float MaxPendingTime = 1f / 3f;

    private bool newDown;
    private bool newUp;
    private bool newDragBegin;
    private bool newDragEnd;
    private Vector2 newDragDelta;

    // Drag published to the physics steps and not played out by them yet, and the game time it
    // came in over.
    private Vector2 stepDrag;
    private float stepTime;

    /// <summary>A press arrived during the previous frame.</summary>
    public bool JustDown { get; private set; }
    /// <summary>A press ended during the previous frame.</summary>
    public bool JustUp { get; private set; }
    /// <summary>A press is being held.</summary>
    public bool Down { get; private set; }
    /// <summary>A drag began during the previous frame.</summary>
    public bool JustDragBegin { get; private set; }
    /// <summary>A drag ended during the previous frame.</summary>
    public bool JustDragEnd { get; private set; }
    /// <summary>Drag movement of the previous frame, in units of the screen's shorter side.</summary>
    public Vector2 VminNormalizedDragDelta { get; private set; }
    /// <summary>Frame time of the last <see cref="ManualUpdate"/>, seconds.</summary>
    public float DeltaTime { get; private set; }

    // Pointers pressed on the rectangle and not released yet, and those of them pressed before
    // the current ball was built (see ForgetHeldPresses): until lifted they steer nothing.
    private readonly List<int> held = new();
    private readonly List<int> forgotten = new();

    // The pointer of an event (a call made with no event data, as a test's touch: the mouse's).
    private static int Id(PointerEventData? e) => e?.PointerId ?? -1;

    /// <summary>Notes a press for the next <see cref="ManualUpdate"/>.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        forgotten.Remove(Id(eventData));
        if (!held.Contains(Id(eventData))) held.Add(Id(eventData));
        newDown = true;
    }

    /// <summary>Notes a release for the next <see cref="ManualUpdate"/>.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        held.Remove(Id(eventData));
        if (forgotten.Remove(Id(eventData))) return;
        newUp = true;
    }

    /// <summary>Notes a drag's start for the next <see cref="ManualUpdate"/>.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!forgotten.Contains(Id(eventData))) newDragBegin = true;
    }

    /// <summary>Notes a drag's end for the next <see cref="ManualUpdate"/>.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!forgotten.Contains(Id(eventData))) newDragEnd = true;
    }

    /// <summary>Adds the drag's movement (pixels) for the next <see cref="ManualUpdate"/>.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!forgotten.Contains(Id(eventData))) AddDrag(eventData.Delta);
    }

    /// <summary>
    /// A new ball: the presses held now (a finger kept down through a retry) steer nothing until
    /// they are lifted and pressed again, and nothing counts as held. Each attempt thus starts
    /// from the same input whatever the last one left: a replay of it, which starts on a freshly
    /// launched game with no finger down, plays the same.
    /// </summary>
    public void ForgetHeldPresses()
    {
        foreach (var id in held)
            if (!forgotten.Contains(id)) forgotten.Add(id);
        held.Clear();
        Down = false;
        newDown = newUp = newDragBegin = newDragEnd = false;
        newDragDelta = Vector2.Zero;
    }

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
        // A frame without game time (the game paused) adds nothing: no step plays it out while
        // the game stands, and the first step after would get all of it at once.
        if (deltaTime > 0f)
        {
            stepDrag += newDragDelta;
            stepTime += deltaTime;
            if (stepTime > MaxPendingTime)
            {
                stepDrag *= MaxPendingTime / stepTime;
                stepTime = MaxPendingTime;
            }
        }
        newDown = newUp = newDragBegin = newDragEnd = false;
        newDragDelta = Vector2.Zero;
    }

    /// <summary>
    /// The drag speed for one physics step of <paramref name="fixedDeltaTime"/> seconds, in vmin
    /// per second of game time, and that step's share of the waiting drag taken: the finger's
    /// speed over the frames not played out yet, or, when those frames are shorter than the step,
    /// all of their drag spread over it. Across the steps the ball is thus steered by exactly the
    /// drag that arrived, at its mean speed, at any frame rate. Call once per physics step (also
    /// when the drag goes unused, so none of it waits for a later step).
    /// </summary>
    public Vector2 TakeStepDragSpeed(float fixedDeltaTime)
    {
        if (!(stepTime > 0f) || !(fixedDeltaTime > 0f))
        {
            stepDrag = Vector2.Zero;
            stepTime = 0f;
            return Vector2.Zero;
        }
        var speed = stepDrag / MathF.Max(stepTime, fixedDeltaTime);
        if (stepTime <= fixedDeltaTime)
        {
            stepDrag = Vector2.Zero;
            stepTime = 0f;
        }
        else
        {
            stepDrag -= speed * fixedDeltaTime;
            stepTime -= fixedDeltaTime;
        }
        return speed;
    }

    /// <summary>
    /// Forgets the drag waiting for the physics steps and the time it came in over: a ball held at
    /// its start takes nothing made before (the last attempt's swipes, the time of the frame that
    /// built the level), so every attempt starts steering from the same state, the first after a
    /// launch as the tenth after a retry.
    /// </summary>
    public void DropPendingDrag()
    {
        stepDrag = Vector2.Zero;
        stepTime = 0f;
    }

    /// <summary>Adds drag movement in pixels, as a drag event does (also keyboard steering), in units of the short side read now.</summary>
    public void AddDrag(Vector2 pixels)
    {
        float vmin = MathF.Min(Screen.Width, Screen.Height);
        if (vmin > 0f) newDragDelta += pixels / vmin;
    }
}
