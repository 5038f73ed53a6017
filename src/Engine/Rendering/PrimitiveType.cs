namespace Hordekeep.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Cone, Plane }
