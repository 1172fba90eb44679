using System.Numerics;

namespace Doubleroll.Engine;

public abstract partial class EngineObject
{
    /// <summary>Copies a scene object with its children and components (a template's prototype or a live object).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        SceneObjectCloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies a scene object and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneObjectCloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Copies the object a component is on and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var obj = original.SceneObject;
        int index = obj.ComponentList.IndexOf(original);
        var copy = SceneObjectCloner.Instantiate(obj, parent, false);
        return (T)copy.ComponentList[index];
    }
}
