using Merla.Platform.Maths;
namespace Merla.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A live collider with its world box, computed once per step.</summary>
    internal readonly record struct Entry(Collider Collider, Bounds Bounds)
    {
        /// <summary>By the box's low x, ties by registration order.</summary>
        public static int Compare(in Entry x, in Entry y)
        {
            int byX = x.Bounds.Min.X.CompareTo(y.Bounds.Min.X);
            return byX != 0 ? byX : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }
}
