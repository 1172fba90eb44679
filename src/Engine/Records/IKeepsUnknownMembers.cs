using System.Text.Json;

namespace Doubleroll.Engine;

/// <summary>
/// A <see cref="JsonRecord"/> that keeps the members it does not know (written by a newer version)
/// and writes them back after its own, so saving with an older version loses nothing.
/// </summary>
public interface IKeepsUnknownMembers
{
    /// <summary>The unknown members in the order read (detached copies); null when there were none.</summary>
    List<KeyValuePair<string, JsonElement>>? UnknownMembers { get; set; }
}
