namespace Engine.Rendering;

/// <summary>The built-in meshes (see <see cref="Mesh.Primitive"/> for their sizes).</summary>
public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Disc }
