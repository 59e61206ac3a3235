using Merla.Platform.Core;
using Merla.Platform.Maths;

namespace Merla.Platform.Ui;

/// <summary>Finds the scene object whose collider a ray hits first, for presses outside the UI.</summary>
public interface IPointerRaycaster
{
    SceneObject? HitObject(Ray ray);
}
