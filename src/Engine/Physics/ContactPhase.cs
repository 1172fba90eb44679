namespace Doubleroll.Engine.Physics;

/// <summary>Which callback a contact or overlap gets in a step.</summary>
internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
