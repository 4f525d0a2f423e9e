namespace Engine.Rendering;

/// <summary>The built-in meshes, sized like the usual engines' primitives (a unit box, a sphere of diameter 1,
/// a capsule and a cylinder 2 high and 1 wide, a 10 x 10 plane, a ring of radius 0.5).</summary>
public enum PrimitiveKind { Box, Sphere, Capsule, Cylinder, Plane, Torus }
