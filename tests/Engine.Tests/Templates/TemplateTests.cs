/*
 * Exercises templates, object trees stored as JSON, from loading through to live copies. A test
 * writes JSON into the test engine's content folder, loads it by a path without the ".prefab.json"
 * ending, and then either instantiates the result or reads the logged error. References written in
 * the JSON must land on the matching objects inside the new copy, while links to another template
 * or to an object outside the copied tree must stay as they are. The two small component types
 * exist to give the JSON fields of various kinds to fill.
 */
using System.Numerics;

namespace Doubleroll.Engine.Tests.Core;

/// <summary>Components used by the template fixtures; found by their short names.</summary>
public sealed class TplLink : Component
{
    /// <summary>
    /// Starts at 1, so the 4, 7 or 8 written by a template cannot be mistaken for the initial
    /// value.
    /// </summary>
    public int number = 1;
    public float speed;
    public string label = "";
    public Vector3 offset;
    public SceneObject? target;
    public TplLink? peer;
    public Transform? pivot;
    public SceneObject? prefab;
    public List<TplLink> group = new();
    /// <summary>
    /// Private, yet the Ball template sets it by its exact name "_tint"; Tint is there so that a
    /// test can read the result.
    /// </summary>
    [SerializeField] private Color _tint = Color.White;
    public Color Tint => _tint;
    public int awakeNumber;
    /// <summary>
    /// Takes a snapshot of the number at wake-up: it would hold 1 instead of 7 if the template's
    /// fields were filled in after Awake.
    /// </summary>
    protected override void Awake() => awakeNumber = number;
}

/// <summary>
/// A component that is not a TplLink, needed for the case where a reference names a component of
/// the wrong type.
/// </summary>
public sealed class TplOther : Component
{
    public int value;
}

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so content files and logged
    /// messages are not carried from one case to the next through this field.
    /// </summary>
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    private const string Ball = """
        { "name": "Ball", "tag": "Ball", "position": [0, 1, 0], "scale": [2, 2, 2],
          "components": [ { "type": "TplLink", "number": 4, "label": "四", "_tint": "#FF0000" } ] }
        """;

    /// <summary>
    /// Reference paths start at the template's root, and an empty path means the root itself. The
    /// field's type decides what is stored: "Road/End" gives an object for target but its transform
    /// for pivot, and "Road" gives the TplLink on Road for peer. The last child nests Ball and
    /// overrides its name, position and one component field.
    /// </summary>
    private const string Level = """
        {
          "name": "Level",
          "components": [ { "type": "TplLink", "number": 7, "target": { "ref": "Road/End" }, "peer": { "ref": "Road" },
                            "pivot": { "ref": "Road/End" }, "prefab": { "template": "Prefabs/Ball" },
                            "group": [ { "ref": "Road" }, { "ref": "" } ], "offset": [1, 2, 3] } ],
          "children": [
            { "name": "Road", "components": [ { "type": "TplLink", "peer": { "ref": "" } } ],
              "children": [ { "name": "End", "active": false, "rotation": [0, 90, 0] } ] },
            { "template": "Prefabs/Ball", "name": "Ball8", "position": [5, 0, 0], "set": { "TplLink.number": 8 } }
          ]
        }
        """;

    [Fact]
    public void Instantiating_copies_the_tree_and_remaps_internal_references()
    {
        _f.WriteContent("Prefabs/Ball.prefab.json", Ball);
        _f.WriteContent("Prefabs/Level.prefab.json", Level);
        var tpl = Template.Load("Prefabs/Level");
        Assert.NotNull(tpl);
        var a = tpl!.Instantiate();
        // A second copy from the same template, used further down to show that the two share
        // neither components nor referenced objects.
        var b = tpl.Instantiate();

        var link = a.GetComponent<TplLink>()!;
        var road = a.Find("Road")!;
        var end = a.Find("Road/End")!;
        Assert.Same(end, link.target);
        Assert.Same(road.GetComponent<TplLink>(), link.peer);
        Assert.Same(end.Transform, link.pivot);
        // Road's peer has an empty path, so it leads back up to the component on the root, not to
        // Road's own.
        Assert.Same(link, road.GetComponent<TplLink>()!.peer);
        // List entries are resolved one by one and keep their order: Road's component first, then
        // the root's for the empty path.
        Assert.Equal([road.GetComponent<TplLink>()!, link], link.group);
        Assert.Equal(new Vector3(1, 2, 3), link.offset);
        Assert.False(end.ActiveSelf);
        Assert.Equal(7, link.awakeNumber); // fields are set before Awake

        // The nested template reference stays the shared prototype; copies are separate.
        Assert.Same(Template.Load("Prefabs/Ball")!.Root, link.prefab);
        Assert.NotSame(link, b.GetComponent<TplLink>());
        Assert.NotSame(end, b.GetComponent<TplLink>()!.target);
        Assert.NotEqual(a.InstanceId, b.InstanceId);

        var ball8 = a.Find("Ball8")!;
        // The "set" entry replaces Ball's 4 with 8, and the position [0, 1, 0] gives way to [5, 0,
        // 0]. Tag, scale, tint and label are not overridden and so come from Ball.
        Assert.Equal(8, ball8.GetComponent<TplLink>()!.number);
        Assert.Equal("Ball", ball8.Tag);
        Assert.Equal(new Vector3(5, 0, 0), ball8.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), ball8.Transform.LocalScale);
        Assert.Equal(Color.Red, ball8.GetComponent<TplLink>()!.Tint);
        Assert.Equal("四", ball8.GetComponent<TplLink>()!.label);
    }

    [Fact]
    public void Copying_a_live_object_keeps_outside_references_and_fresh_runtime_state()
    {
        // Made without src as its parent, so it lies outside the copied tree and the copy must go
        // on pointing at this very object.
        var outside = new SceneObject("outside");
        var src = new SceneObject("src");
        var child = new SceneObject("child", src);
        var l = src.AddComponent<TplLink>();
        l.target = outside;
        // A reference to itself, here and in the list below: the copy must point at its own
        // component, not back at the source's.
        l.peer = l;
        l.group.Add(l);
        child.AddComponent<TplOther>().value = 3;
        var copy = EngineObject.Instantiate(src, new Vector3(1, 0, 0), Quaternion.Identity);
        var cl = copy.GetComponent<TplLink>()!;
        Assert.Same(outside, cl.target);
        Assert.Same(cl, cl.peer);
        Assert.Same(cl, cl.group[0]);
        // The list must be a new one as well; with a shared list, remapping its entries for the
        // copy would also change the source.
        Assert.NotSame(l.group, cl.group);
        Assert.Equal(3, copy.Find("child")!.GetComponent<TplOther>()!.value);
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.Position);
    }

    /// <summary>
    /// Each row pairs a broken template with a fragment of the message it must cause. Where the
    /// fault sits in a child, the expected text carries the object's path, as in "A/B" for B under
    /// A.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchType" } ] }""", "A: unknown component type \"NoSuchType\"")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "TplLink", "nope": 1 } ] } ] }""", "A/B: TplLink.nope: TplLink has no field")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TplLink", "number": "many" } ] }""", "TplLink.number: expected a number")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TplLink", "target": { "ref": "Missing" } } ] }""", "TplLink.target: no object \"Missing\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TplLink", "peer": { "ref": "" , "component": "TplOther" } } ] }""", "TplOther is not a TplLink")]
    [InlineData("""{ "name": "A", "children": [ { "template": "Prefabs/Nowhere" } ] }""", "missing or invalid template \"Prefabs/Nowhere\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TplLink", "prefab": { "template": "../../etc/passwd" } } ] }""", "refused")]
    [InlineData("""{ "name": "A", "colour": 1 }""", "unknown key \"colour\"")]
    [InlineData("""{ "name": "A", "position": [1, 2] }""", "A.position: expected 3 numbers")]
    [InlineData("""{ "name": "A", "scale": [1, 1e9, 1] }""", "A.scale: 1000000000 is out of range")]
    [InlineData("""{ "name": "A", "children": [ { "name": "P", "position": [0, 6e20, 0] } ] }""", "A/P.position: 6")]
    [InlineData("""{ "name": "A", "rotation": [0, 1e30, 0] }""", "A.rotation: 1")]
    [InlineData("""{ "name": "A", "components": [ { "type": "TplLink", "offset": [1, -3e7, 3] } ] }""", "TplLink.offset: -30000000 is out of range")]
    [InlineData("""[1, 2]""", "a node must be an object")]
    [InlineData("""{ "name": "A", """, "not JSON")]
    public void Invalid_template_is_refused_with_file_object_and_field_named(string json, string expected)
    {
        _f.WriteContent("Prefabs/Bad.prefab.json", json);
        // A bad template gives null and a log entry instead of an exception, and Single demands
        // exactly one error, so one fault must not set off a chain of messages.
        Assert.Null(Template.Load("Prefabs/Bad"));
        var error = Assert.Single(_f.Logged, l => l.Type == LogType.Error);
        Assert.Contains("Prefabs/Bad", error.Text);
        Assert.Contains(expected, error.Text);
    }

    [Fact]
    public void A_template_that_contains_itself_is_refused()
    {
        // The nested template is looked up while the outer one is still loading, so this file asks
        // for itself before it is finished. The load has to notice that and give up.
        _f.WriteContent("Prefabs/Loop.prefab.json", """{ "name": "L", "children": [ { "template": "Prefabs/Loop" } ] }""");
        Assert.Null(Template.Load("Prefabs/Loop"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("refers to itself"));
    }
}
