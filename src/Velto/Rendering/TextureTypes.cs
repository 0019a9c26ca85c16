/*
 * Names the filter and wrap modes that a texture stores.
 */
namespace Velto;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1 }
