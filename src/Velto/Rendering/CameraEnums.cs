namespace Velto;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>A base camera clears and draws its target; an overlay camera only draws on top, from a base camera's stack.</summary>
public enum CameraRenderType { Base, Overlay }
