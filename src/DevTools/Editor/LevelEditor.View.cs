/*
 * Puts the document on screen: the built level with its marks, the camera, and the panel, status
 * and help texts. RebuildView makes the level and the object and error marks and keeps the road in
 * _road, from which places along the road are turned into world positions. PlaceCamera then sets
 * the camera for the map or the orbit view and sizes the object dots, heat discs and selection
 * mark to suit. ShowTexts first brings the heat discs up to date and then rewrites only texts that
 * changed. Without a road no object or selection mark is placed and the camera takes a fixed view.
 */
using System.Numerics;
using System.Text;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.Rendering;
using Doubleroll.Tools.LevelBuilder;
using Material = Doubleroll.Engine.Rendering.Material;

namespace Doubleroll.DevTools.Editor;

public sealed partial class LevelEditor
{
    private SceneObject? _level;
    /// <summary>
    /// The road of the last check that had one. It can be newer than _level, because a check may
    /// give a road without a template that builds.
    /// </summary>
    private RoadPath? _road;
    private SceneObject? _selection;
    private readonly List<SceneObject> _errorMarks = new();
    /// <summary>
    /// The road that _min and _max were measured from. PlaceCamera measures again when _road is
    /// another object.
    /// </summary>
    private RoadPath? _boundsOf;
    private Vector3 _min, _max;
    private OrbitView _view = new();
    /// <summary>
    /// The pointer's position at the last OrbitMouse call, or null if there was no pointer, in
    /// which case the next call sees no movement.
    /// </summary>
    private Vector2? _lastPointer;
    /// <summary>
    /// What was last written to the two texts, compared before writing so that equal text causes no
    /// new layout.
    /// </summary>
    private string _shownPanel = "", _shownStatus = "";
    private string? _shownHelp;

    /// <summary>
    /// The place on the road is kept beside each mark because PlaceCamera lifts the mark by an
    /// amount that depends on the zoom. Working from the stored place keeps the lifts from adding
    /// up.
    /// </summary>
    private readonly List<(SceneObject mark, Vector3 at)> _itemMarks = new();
    private static readonly Material BallMaterial = new("EditorBall") { Color = new Color(1f, 0.55f, 0.1f) };
    private static readonly Material PlayerMaterial = new("EditorPlayer") { Color = new Color(0.2f, 0.45f, 1f) };
    private static readonly Material TrapMaterial = new("EditorTrap") { Color = new Color(0.8f, 0.1f, 0.45f) };
    private static readonly Material BarMaterial = new("EditorBar") { Color = new Color(0.35f, 0.35f, 0.4f) };
    private static readonly Mesh MarkMesh = MeshPrimitives.Sphere(1f, 24, 12);
    private static readonly Material SelectionMaterial = new("EditorSelection") { Color = new Color(1f, 0.85f, 0.1f), Specular = 0.2f };
    private static readonly Material ErrorMaterial = new("EditorError") { Color = new Color(0.95f, 0.12f, 0.1f), Specular = 0.2f };

    /// <summary>
    /// Shows the current revision: a revision that builds replaces the level on screen with what its
    /// template makes; one that does not keeps the last level that built, with the errors marked.
    /// </summary>
    private void RebuildView()
    {
        var check = Document.Check;
        if (check.Road is not null) _road = check.Road;
        if (check.Built is { } built)
        {
            // The process id in the folder's name keeps two editors running at once from writing
            // over each other's template.
            var dir = Path.Combine(Path.GetTempPath(), $"doubleroll-editor-{Environment.ProcessId}");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, Document.Name + ".prefab.json");
            AtomicFile.WriteAllText(file, built.TemplateText);
            try
            {
                var template = Template.FromFile(file, "Prefabs/Levels/" + Document.Name);
                // The old level goes only after the new template has loaded, so a file that fails
                // to load leaves the previous level on screen.
                if (_level is not null) EngineObject.Destroy(_level);
                _level = template.Instantiate();
                // As the game starts a level, but for its play: the road's mesh and the rendering
                // version's materials (the balls wait for no player).
                foreach (var road in _level.GetComponentsInChildren<RoadGenerator>()) road.Generate(true);
                // Materials are matched by name. A renderer whose material has no namesake in the
                // set keeps the one from the template.
                var materials = Materials();
                foreach (var r in _level.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Material is not null && materials.TryGetValue(r.Material.Name, out var m)) r.Material = m;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _message = "the built template cannot be shown: " + e.Message;
            }
        }
        // The marks are made anew even when the revision did not build, since the statements and
        // errors have changed although the level on screen has not.
        foreach (var m in _errorMarks) EngineObject.Destroy(m);
        _errorMarks.Clear();
        foreach (var m in _itemMarks) EngineObject.Destroy(m.mark);
        _itemMarks.Clear();
        if (_road is null) return;
        // On the map the objects are a pixel wide: each object line gets a dot that stays visible.
        for (int line = 1; line <= Document.Lines.Count; line++)
        {
            var kw = Document.Line(line).Keyword;
            if (!StatementFields.IsItem(kw) || WorldOf(line) is not { } at) continue;
            var material = kw switch { "trap" or "fence" => TrapMaterial, "bar" => BarMaterial, "player" => PlayerMaterial, _ => BallMaterial };
            _itemMarks.Add((Mark("Item", at, 1f, material), at));
        }
        foreach (var e in check.Errors)
        {
            // An error without a place along the road gets no mark here and is found only in the
            // panel.
            if (e.Along is not { } along) continue;
            _errorMarks.Add(Mark("Error", SpotToWorld(along, e.Across) + new Vector3(0f, 1.5f, 0f), 1.3f, ErrorMaterial));
        }
    }

    private static Dictionary<string, Material>? s_materials;

    /// <summary>The materials the game puts on a level (the rendering version's set).</summary>
    private static Dictionary<string, Material> Materials()
    {
        // The set is loaded by the first call and then shared by later rebuilds, as the field is
        // static.
        if (s_materials is not null) return s_materials;
        s_materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var path in Resources.List("Materials/24", ".mat.json"))
            if (Resources.Load<Material>(path) is { } m) s_materials[m.Name] = m;
        return s_materials;
    }

    private static SceneObject Mark(string name, Vector3 at, float radius, Material material)
    {
        // Marks share one mesh, so the scale alone sets their size, and PlaceCamera resizes them
        // by writing it again. The caller keeps the object and has to destroy it.
        var o = new SceneObject(name);
        o.AddComponent<MeshRenderer>().Set(MarkMesh, material);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(radius);
        return o;
    }

    private Vector3 SpotToWorld(float along, float across)
    {
        // Needs a road, so callers check _road first. A negative along counts back from the end:
        // on a path 200 long, -5 gives 195. Otherwise the run-up is added, because the path begins
        // with it while statements count from behind it.
        var road = _road!;
        float s = along < 0f ? road.Length + along : along + RoadPath.RunUp;
        var at = road.At(s);
        return at.Position + at.Right * across;
    }

    /// <summary>Where the statement of <paramref name="line"/> stands on the road, or null.</summary>
    private Vector3? WorldOf(int line)
    {
        if (_road is null || line < 1 || line > Document.Lines.Count) return null;
        var kw = Document.Line(line).Keyword;
        try
        {
            // A statement may have several places across, and the first one stands for the whole
            // line.
            if (StatementFields.IsItem(kw)) { var (at, xs, _) = Document.Place(line); return SpotToWorld(at, xs[0]); }
        }
        catch (ArgumentException) { return null; }
        if (StatementFields.IsRoad(kw)) return SpotToWorld(Document.RoadStart(line), 0f);
        return null;
    }

    private void OrbitKeys()
    {
        // Unscaled time lets the view move whatever the game's time scale is. The lower bound of
        // 1/120 s gives a held key a visible step even in a frame that reports no time.
        float dt = MathF.Max(GameTime.UnscaledDeltaTime, 1f / 120f);
        if (Down(Key.J)) _view.Turn(-90f * dt, 0f);
        if (Down(Key.L)) _view.Turn(90f * dt, 0f);
        if (Down(Key.I)) _view.Turn(0f, 60f * dt);
        if (Down(Key.K)) _view.Turn(0f, -60f * dt);
        // The step is a share of the distance, so zooming feels alike near and far: at 40 with dt
        // 1/60 the factor is 1 - 0.025 and the distance becomes 39.
        if (Down(Key.U)) _view.Distance = MathF.Max(OrbitView.MinDistance, _view.Distance * (1f - 1.5f * dt));
        if (Down(Key.O)) _view.Distance = MathF.Min(OrbitView.MaxDistance, _view.Distance * (1f + 1.5f * dt));
        // Only the yaw is used, not the pitch, so W and S move the target level over the ground
        // however steeply the camera looks down.
        var yaw = MathUtil.Euler(0f, _view.Yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, yaw);
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        // Panning is faster from further away: at a distance of 50 it covers 40 units a second.
        float pan = _view.Distance * 0.8f * dt;
        if (Down(Key.W)) _view.Pan += forward * pan;
        if (Down(Key.S)) _view.Pan -= forward * pan;
        if (Down(Key.D)) _view.Pan += right * pan;
        if (Down(Key.A)) _view.Pan -= right * pan;
        OrbitMouse();
    }

    /// <summary>The 3-D view's mouse: a right-button drag orbits, a middle-button (or Shift+right) drag pans, the wheel zooms.</summary>
    private void OrbitMouse()
    {
        var input = InputSystem.Current;
        var pointer = input.GetPointer(-1) ?? input.GetPointer(0);
        var at = pointer?.Position;
        var moved = at is { } now && _lastPointer is { } before ? now - before : Vector2.Zero;
        // Stored before the map check, so that the way the pointer went over the map does not
        // arrive as one jump when the 3-D view returns.
        _lastPointer = at;
        if (_map) return;
        bool right = Down(Key.MouseRight), middle = Down(Key.MouseMiddle);
        // Panning is tested first, so that Shift+right does not orbit as well.
        if (middle || (right && Shift)) _view.PanBy(moved, Screen.Height, Camera.FieldOfView);
        else if (right) _view.Orbit(moved);
        if (input.Wheel != 0f) _view.Zoom(input.Wheel);
    }

    private void PlaceCamera()
    {
        var t = Camera.Transform;
        if (_road is null)
        {
            // With no road to aim at, the camera looks down at 45 degrees and meets the ground at
            // z = 20.
            t.Position = new Vector3(0f, 60f, -40f);
            t.Rotation = MathUtil.LookRotation(new Vector3(0f, -60f, 60f), Vector3.UnitY);
            return;
        }
        if (_map)
        {
            // The whole road from straight above, north (+z) up, clear of the side panel on the left.
            if (_boundsOf != _road)
            {
                // Going through the samples is needed once per road, not per frame. Half the
                // road's width is added on every axis, so its edges stay inside the bounds
                // whichever way it runs.
                _boundsOf = _road;
                _min = new Vector3(float.MaxValue);
                _max = new Vector3(float.MinValue);
                foreach (var s in _road.Samples)
                {
                    _min = Vector3.Min(_min, s.Position - new Vector3(s.Width / 2f));
                    _max = Vector3.Max(_max, s.Position + new Vector3(s.Width / 2f));
                }
            }
            var (min, max) = (_min, _max);
            // Dividing by 360 instead of 180 gives half the field of view in radians: 60 degrees
            // gives tan 30° = 0.577, the half height seen at distance 1.
            float tan = MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
            float aspect = MathF.Max(0.1f, Camera.Aspect);
            // The panel takes the left 38 % of the screen: the map fills the rest.
            float usable = 0.6f;
            // The height at which both extents fit, the larger need winning, plus 8 % and 10 units
            // of margin. With a field of view of 60 and an aspect of 1.78, a road 200 by 60 (z by
            // x) needs 173 for z and 49 for x, so the height is 173.2 * 1.08 + 10 = 197.
            float height = MathF.Max((max.Z - min.Z) / 2f / tan, (max.X - min.X) / 2f / (tan * aspect * usable)) * 1.08f + 10f;
            var centre = (min + max) / 2f;
            // The free part is the right 60 % of the screen, whose middle lies 0.4 of the half
            // width right of centre. Moving the camera that far to the left brings the road there.
            float shiftX = -tan * aspect * height * (1f - usable);
            t.Position = new Vector3(centre.X + shiftX, max.Y + height, centre.Z);
            // Looking straight down, the view runs along the y axis, so y cannot serve as the up
            // direction and z takes its place.
            t.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        }
        else
        {
            var rotation = _view.Rotation;
            var dir = _view.Forward;
            // The target sits in the middle of what the side panel leaves free.
            float tan = MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
            var side = Vector3.Transform(Vector3.UnitX, rotation) * (tan * MathF.Max(0.1f, Camera.Aspect) * _view.Distance * 0.38f);
            // The view turns about the selected statement, or about the middle of the road when
            // nothing is selected or the line has no place on it.
            t.Position = _view.CameraPosition(WorldOf(_selected) ?? _road.At(_road.Length / 2f).Position) - side;
            t.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
        // The dots grow with the camera's height so that they stay visible: 500 up gives 3, and
        // below about 167 they stay at 1. Lifting them by their own size plus 1 keeps them clear
        // of the road.
        float dot = MathF.Max(1f, t.Position.Y * 0.006f);
        foreach (var (mark, at) in _itemMarks)
        {
            mark.SetActive(_map);
            if (!_map) continue;
            mark.Transform.Position = at + new Vector3(0f, 1f + dot, 0f);
            mark.Transform.LocalScale = new Vector3(dot);
        }
        // The heat discs lie flat on the road, grown on the map as the object dots are.
        for (int i = 0; i < _heat.Count; i++)
        {
            // _heat and _heatSize run in step, one size per disc. The stored size is the starting
            // point each time, so the map's factor does not build up from frame to frame.
            float r = _heatSize[i] * (_map ? dot : 1f);
            _heat[i].Transform.LocalScale = new Vector3(r, 0.12f, r);
        }
        if (_selected > 0 && WorldOf(_selected) is { } sel)
        {
            // Made at the first selection and then reused. With nothing to mark it is hidden, not
            // destroyed.
            _selection ??= Mark("Selection", sel, 1f, SelectionMaterial);
            _selection.SetActive(true);
            float size = _map ? MathF.Max(1.5f, (t.Position.Y - sel.Y) * 0.012f) : 1.2f;
            _selection.Transform.Position = sel + new Vector3(0f, 2f + size, 0f);
            _selection.Transform.LocalScale = new Vector3(size);
        }
        else _selection?.SetActive(false);
    }

    /// <summary>
    /// The state the texts were last written for. Its parts must match the key built in ShowTexts.
    /// </summary>
    private (int revision, int selected, string? field, string typed, bool map, bool grid, string message, string progress, MeasureResult? measured) _textsFor;
    private MeasureResult? _heatOf;
    private readonly List<SceneObject> _heat = new();
    private readonly List<float> _heatSize = new();
    private static readonly Material HeatMaterial = new("EditorHeat") { Color = new Color(0.9f, 0.05f, 0.05f), Specular = 0f };

    /// <summary>The novices' lost attempts as red discs on the road where the balls ended, larger where more ended.</summary>
    private void ShowHeat()
    {
        var measured = EditorScene.Measure.Result;
        // The discs stay as they are while the result is the same, and a result that went away,
        // now null, clears them.
        if (measured == _heatOf) return;
        _heatOf = measured;
        foreach (var h in _heat) EngineObject.Destroy(h);
        _heat.Clear();
        _heatSize.Clear();
        if (measured is null) return;
        // The measurement that was running ended: the status says so instead of how it ran.
        if (_message.StartsWith("measuring ", StringComparison.Ordinal)) _message = $"measured {Document.Name}: the result is in the panel, the failures on the road";
        // Failures are gathered in squares of 3 by 3 units: x = 5 and x = 7 both round to 2 and
        // share a disc, while x = 4 rounds to 1. The disc lies at the average of its points, at
        // the height of the highest.
        foreach (var cell in measured.Failures.GroupBy(p => (MathF.Round(p.X / 3f), MathF.Round(p.Z / 3f))))
        {
            var centre = new Vector3(cell.Average(p => p.X), cell.Max(p => p.Y), cell.Average(p => p.Z));
            // The root keeps crowded places from covering the road: 1 failure gives 1.3, 4 give
            // 1.8 and 16 give 2.8.
            float r = 0.8f + 0.5f * MathF.Sqrt(cell.Count());
            _heat.Add(Mark("Heat", centre, r, HeatMaterial));
            _heatSize.Add(r);
        }
    }

    /// <summary>Rewrites the panel and status texts when what they show changed (not every frame: a layout costs).</summary>
    private void ShowTexts()
    {
        // Has to come before the key is built, because it may replace _message, which is part of
        // the key.
        ShowHeat();
        // Whatever the panel or status shows must have a share in this key, or a change to it
        // stays off the screen. The prompt's state, the message and the chosen attempt are joined
        // into one string, so opening the attempts list or moving in it also counts as a change.
        var key = (Document.Revision, _selected, _editField, _typed, _map, _grid, _askNumber + _message + (_attempts is null ? "" : "\u0001" + _attempt), EditorScene.Measure.Progress, EditorScene.Measure.Result);
        // _shownHelp is null only before the first pass, which forces the texts to be written once
        // even if the key equals its default.
        if (key != _textsFor || _shownHelp is null)
        {
            _textsFor = key;
            ShowPanelAndStatus();
        }
        var help = _help ? HelpText : "";
        if (help != _shownHelp)
        {
            _shownHelp = help;
            Help.Value = help;
            // Switches the parent, so that what surrounds the help text appears and disappears
            // with it.
            Help.Transform.Parent!.SceneObject.SetActive(_help);
        }
    }

    private void ShowPanelAndStatus()
    {
        // An open attempts list takes the place of the whole panel. It loads the listed replays
        // each time it is made, so it depends on ShowTexts calling only after a change.
        var panel = AttemptsText() ?? PanelText();
        if (panel != _shownPanel) Panel.Value = _shownPanel = panel;
        var check = Document.Check;
        // While the number prompt is open it stands where the message would be, and the message
        // shows again afterwards.
        var status = $"{Path.GetFileName(Document.Path)}{(Document.IsDirty ? " *" : "")}   {(_map ? "map" : "3-D")}   grid {(_grid ? "on" : "off")}   "
            + (check.Builds ? "builds" : $"{check.Errors.Count} error(s)") + (NumberPrompt is { } ask ? "   — " + ask : _message.Length > 0 ? "   — " + _message : "") + "   (H: help)";
        if (status != _shownStatus) Status.Value = _shownStatus = status;
    }

    private string PanelText()
    {
        var sb = new StringBuilder();
        var check = Document.Check;
        var errorLines = check.Errors.Select(e => e.Line).ToHashSet();
        sb.Append(Document.Name).Append(Document.IsNew ? " (new)" : "").Append('\n');
        // The run-up is taken off, so the length shown is measured as the statements' places along
        // the road are.
        if (check.Built is { } b)
            sb.Append($"road {b.RoadLength - RoadPath.RunUp:0} long, {b.Balls} balls, {b.Traps} traps, {b.Bars} bars, {b.Gaps} gaps; reach {b.BestNumber}\n");
        sb.Append('\n');
        int n = Document.Lines.Count;
        const int shown = 16;
        int first = Math.Clamp(_selected - shown / 2, 1, Math.Max(1, n - shown + 1));
        for (int line = first; line <= Math.Min(n, first + shown - 1); line++)
        {
            var text = Document.Line(line).Text;
            // 43 characters and the ellipsis make 44, so a long line keeps to the panel's width.
            if (text.Length > 44) text = text[..43] + "…";
            sb.Append(line == _selected ? "▶" : " ").Append(errorLines.Contains(line) ? "!" : " ")
              .Append($"{line,3} ").Append(text).Append('\n');
        }
        if (_selected > 0)
        {
            var l = Document.Line(_selected);
            var fields = StatementFields.Of(l.Keyword);
            if (fields.Count > 0)
            {
                sb.Append("\nfields of line ").Append(_selected).Append(":\n");
                foreach (var f in fields)
                {
                    // The open field shows what has been typed so far, since the document still
                    // holds the old value until Enter or Tab.
                    bool editing = f == _editField;
                    sb.Append(editing ? " > " : "   ").Append(f).Append(": ").Append(editing ? _typed + "_" : StatementFields.Get(l, f)).Append('\n');
                }
            }
        }
        var measure = EditorScene.Measure;
        if (measure.Progress.Length > 0) sb.Append('\n').Append(measure.Progress).Append('\n');
        if (measure.Result is { } r)
        {
            var (par, best) = r.Suggested;
            // A result outlives the edits made after it, so its revision is compared with the
            // document's and an older one is marked.
            sb.Append("\nmeasured").Append(r.Revision == Document.Revision ? ":\n" : " (out of date: the level changed since):\n");
            sb.Append($" hands-off {(r.HandsOffWon ? "WINS" : "loses")}; expert {(r.ExpertWon ? "wins" : "LOSES")} with {r.ExpertNumber}\n");
            // The invariant culture keeps the decimal point the same on every system. The lost
            // share is a fraction, so 0.25 is shown as 25%.
            sb.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $" novice ({r.NoviceSeeds} seeds): median {r.NoviceMedianAttempts:0.#} attempts, {r.NoviceLostShare * 100:0}% lost\n"));
            sb.Append($" stars 0/1/2/3: {r.Stars[0]}/{r.Stars[1]}/{r.Stars[2]}/{r.Stars[3]}; {r.Failures.Count} failures on the road\n");
            sb.Append($" suggested: par {par} best {best} (Y takes them)\n");
        }
        if (check.Errors.Count > 0)
        {
            sb.Append("\nerrors:\n");
            // Only the first six errors are listed, each cut to 60 characters, while the status
            // line gives the full count.
            foreach (var e in check.Errors.Take(6))
            {
                var t = e.ToString();
                sb.Append(' ').Append(t.Length > 60 ? t[..59] + "…" : t).Append('\n');
            }
        }
        return sb.ToString();
    }
}
