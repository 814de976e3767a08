namespace Tarn.Engine.Rendering;

/// <summary>The built-in meshes. Sizes: box 1, sphere diameter 1, cylinder and capsule diameter 1 and height 2, cone diameter 1 and height 1, plane 10×10 facing up.</summary>
public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Cone, Plane }
