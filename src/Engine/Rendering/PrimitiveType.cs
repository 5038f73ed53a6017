namespace Hordekeep.Engine;

/// <summary>
/// The built-in shapes, all centred on their origin in local space: a 1-unit cube, a sphere of diameter 1,
/// a cylinder and a capsule 2 units tall and 1 wide (along Y), a cone 1 tall with a base 1 wide
/// (base at y = -0.5, tip at y = +0.5) and a 10 × 10 plane facing up (+Y).
/// </summary>
public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Cone, Plane }
