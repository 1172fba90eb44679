using Doubleroll.Engine;
using Doubleroll.Engine.UI;

/// <summary>
/// Puts the words of <see cref="Key"/> (a <see cref="GameTextKey"/> name) in the language in use
/// into the text on the same object each time the object shows, for words a template holds
/// (a template's own value stays only where the key is unknown).
/// </summary>
public sealed class LocalizedText : Component
{
    [SerializeField] private string key = "";

    /// <summary>The name of the game's word this text shows (a <see cref="GameTextKey"/> name); null is taken as empty.</summary>
    public string Key { get => key; set => key = value ?? ""; }

    /// <inheritdoc/>
    protected override void OnEnable() => Apply();

    /// <summary>Writes the words now.</summary>
    public void Apply()
    {
        if (!Enum.TryParse<GameTextKey>(key, out var k))
        {
            Log.Warning($"LocalizedText: no words named \"{key}\"");
            return;
        }
        if (GetComponent<Text>() is { } text) text.Value = GameText.Get(k);
    }
}
