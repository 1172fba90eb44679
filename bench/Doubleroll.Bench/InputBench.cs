using System.Numerics;
using BenchmarkDotNet.Attributes;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Doubleroll.Bench;

/// <summary>
/// Pointer input of one headless frame while a finger drags: one synthetic move, hit-tested against
/// a canvas of 20 graphics and two hit-test modules, dispatched to a full-screen drag area; with
/// and without a level's worth of 3D objects, which the input looks through for canvases and
/// hit-test modules every frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InputBench
{
    private sealed class Pad : Graphic, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 Sum;
        public void OnBeginDrag(PointerEventData e) { }
        public void OnDrag(PointerEventData e) => Sum += e.Delta;
        public void OnEndDrag(PointerEventData e) { }
    }

    private sealed class Watcher : PointerHitTestModule
    {
        public int Calls;
        public override void HitTest(PointerEventData eventData, List<PointerHit> hits) => Calls++;
    }

    private sealed class Spin : Component
    {
    }

    private InputSystem _input = null!;
    private float _x;

    /// <summary>Objects of the 3D scene beside the UI (0, or about a level's: 600 under 20 roots, three components each).</summary>
    [Params(0, 600)]
    public int SceneObjects;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleLevel = LogType.Error;
        Runtime.Reset();
        Screen.Width = 540;
        Screen.Height = 960;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var pad = new SceneObject("Pad", canvas);
        pad.AddComponent<RectTransform>().Stretch();
        pad.AddComponent<Pad>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("G" + i, canvas);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -100 - i * 10), new Vector2(300, 60));
            o.AddComponent<Image>();
        }
        var roots = new List<SceneObject>();
        for (int i = 0; i < SceneObjects; i++)
        {
            var o = i < 20 ? new SceneObject("S" + i) : new SceneObject("S" + i, roots[i % 20]);
            if (i < 20) roots.Add(o);
            o.AddComponent<Spin>();
            o.AddComponent<Spin>();
        }
        new SceneObject("W1").AddComponent<Watcher>();
        new SceneObject("W2").AddComponent<Watcher>();
        _input = InputSystem.Current;
        SyntheticPointer.Press(new Vector2(100, 300));
        _input.BeginFrame();
        _x = 100;
    }

    /// <summary>Queue one move and run the frame's input step.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _x = _x > 500 ? 100 : _x + 3;
        SyntheticPointer.Move(new Vector2(_x, 300));
        _input.BeginFrame();
    }
}
