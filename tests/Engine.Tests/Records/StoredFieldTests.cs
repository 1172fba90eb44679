using System.Reflection;

namespace Doubleroll.Engine.Tests.Core;

/// <summary>One field of each kind, for the stored-field rule; each starts at 1.</summary>
public sealed class TplKinds : Component
{
    public int plain = 1;
#pragma warning disable IDE0044, IDE0051, CS0414 // set and read only through reflection
    [SerializeField] private int _marked = 1;
    [NonSerialized] public int hidden = 1;
    private int _running = 1;
    internal int Internal = 1;
    public readonly int fixedValue = 1;
#pragma warning restore IDE0044, IDE0051, CS0414
}

/// <summary>
/// Templates, JSON records and copies of scene objects agree on which fields are an object's
/// stored state. When they did not, a template could set a [NonSerialized] field, and a copy
/// carried private run-time fields that no template can hold.
/// </summary>
public sealed class StoredFieldTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("plain", true)]
    [InlineData("_marked", true)]
    [InlineData("hidden", false)]
    [InlineData("_running", false)]
    [InlineData("Internal", false)]
    [InlineData("fixedValue", false)]
    public void Templates_records_and_copies_hold_the_same_fields(string name, bool stored)
    {
        var field = typeof(TplKinds).GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        Assert.Equal(stored, JsonRecord.FieldsOf(typeof(TplKinds)).Contains(field));

        _f.WriteContent("Prefabs/Kinds.prefab.json", $$"""{ "name": "K", "components": [ { "type": "TplKinds", "{{name}}": 5 } ] }""");
        var template = Template.Load("Prefabs/Kinds");
        if (stored) Assert.Equal(5, field.GetValue(template!.Root.GetComponent<TplKinds>()));
        else
        {
            Assert.Null(template);
            Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains($"TplKinds.{name}: TplKinds has no field", StringComparison.Ordinal));
        }

        var live = new SceneObject("Live");
        var original = live.AddComponent<TplKinds>();
        _f.Frames(1);
        field.SetValue(original, 5);
        var copy = EngineObject.Instantiate(original);
        Assert.Equal(stored ? 5 : 1, field.GetValue(copy));
    }
}
