namespace Velto;

/// <summary>The kind of device the engine runs as; code that pans or zooms differently on phones asks it.</summary>
public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}
