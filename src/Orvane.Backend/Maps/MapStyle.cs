/*
 * Defines the colours of the four map types, which For picks by type. Colours are numbers in the
 * order alpha, red, green, blue, and A and W turn them into lookup tables by area or way kind.
 * Terrain copies Roadmap and Hybrid copies Satellite, replacing only some members, so a change to
 * a base palette also reaches its copy. StaticMapRenderer uses the chosen palette's Background
 * beneath the tiles.
 */
using SkiaSharp;

namespace Orvane.Backend.Maps;

/// <summary>
/// The names double as the accepted maptype values, since StaticMapRequest matches the query
/// against them; renaming one changes what clients may send. A new member gets the Roadmap palette
/// until For has an arm for it.
/// </summary>
public enum MapType { Roadmap, Satellite, Terrain, Hybrid }

/// <summary>Colours of one map type; the drawing itself is the same for all.</summary>
public sealed record MapPalette(
    SKColor Background, IReadOnlyDictionary<AreaKind, SKColor> Areas, SKColor BuildingEdge,
    IReadOnlyDictionary<WayKind, (SKColor Fill, SKColor Casing)> Ways,
    SKColor Text, SKColor Halo, SKColor WaterText, SKColor ParkText, SKColor PoiDot)
{
    /// <summary>
    /// A kind listed twice makes ToDictionary throw, which here fails the type's static
    /// initialisation.
    /// </summary>
    static Dictionary<AreaKind, SKColor> A(params (AreaKind, uint)[] c) => c.ToDictionary(x => x.Item1, x => new SKColor(x.Item2));
    /// <summary>
    /// Each entry is kind, fill, casing; a casing of 0x00000000 has zero alpha and so is invisible.
    /// </summary>
    static Dictionary<WayKind, (SKColor, SKColor)> W(params (WayKind, uint, uint)[] c) =>
        c.ToDictionary(x => x.Item1, x => (new SKColor(x.Item2), new SKColor(x.Item3)));

    /// <summary>
    /// Land has the same colour as Background, so the two must be changed together to stay
    /// seamless. The halo's alpha F0 is 240 of 255, about 94% opaque.
    /// </summary>
    public static readonly MapPalette Roadmap = new(
        new SKColor(0xFFF5F3EE),
        A((AreaKind.Land, 0xFFF5F3EE), (AreaKind.Field, 0xFFEEEDDC), (AreaKind.Town, 0xFFE6DED2), (AreaKind.Event, 0xFFF9E4D2), (AreaKind.Grass, 0xFFD4ECC6), (AreaKind.Park, 0xFFC3E6B3),
          (AreaKind.Sand, 0xFFF3EACB), (AreaKind.Water, 0xFF9FCDF2), (AreaKind.Parking, 0xFFE7E7EC), (AreaKind.Plaza, 0xFFEFE8E1),
          (AreaKind.Building, 0xFFE6E0D6)),
        new SKColor(0xFFD3CBBE),
        W((WayKind.Primary, 0xFFFCD77E, 0xFFE2B45A), (WayKind.Road, 0xFFFFFFFF, 0xFFD6D2CA), (WayKind.Service, 0xFFFFFFFF, 0xFFDEDAD3),
          (WayKind.Path, 0xFFA39D92, 0x00000000), (WayKind.Bridge, 0xFFFFFFFF, 0xFFA8A297)),
        new SKColor(0xFF474747), new SKColor(0xF0FFFFFF), new SKColor(0xFF3A74A8), new SKColor(0xFF3D7A36), new SKColor(0xFFE0685A));

    /// <summary>
    /// Must stay below Roadmap: static fields are initialised in textual order, and copying a base
    /// that is still null would throw. Ways, building edge and label colours are Roadmap's.
    /// </summary>
    public static readonly MapPalette Terrain = Roadmap with
    {
        Background = new SKColor(0xFFEDE6D2),
        Areas = A((AreaKind.Land, 0xFFEDE6D2), (AreaKind.Field, 0xFFE4DDBE), (AreaKind.Town, 0xFFE3D9C8), (AreaKind.Event, 0xFFF0D9C0), (AreaKind.Grass, 0xFFC6DCA8), (AreaKind.Park, 0xFFB4D292),
          (AreaKind.Sand, 0xFFEBDDB4), (AreaKind.Water, 0xFF96C0E3), (AreaKind.Parking, 0xFFE1DDD4), (AreaKind.Plaza, 0xFFE8DFD2),
          (AreaKind.Building, 0xFFDCD2C2)),
    };

    /// <summary>
    /// Text, halo and place dots are fully transparent, so this type shows no labels; bridges alone
    /// have a visible casing.
    /// </summary>
    public static readonly MapPalette Satellite = new(
        new SKColor(0xFF4A5838),
        A((AreaKind.Land, 0xFF4A5838), (AreaKind.Field, 0xFF6B6F43), (AreaKind.Town, 0xFF7A766A), (AreaKind.Event, 0xFF5E6B40), (AreaKind.Grass, 0xFF456436), (AreaKind.Park, 0xFF35502A),
          (AreaKind.Sand, 0xFF9A8D68), (AreaKind.Water, 0xFF233F5C), (AreaKind.Parking, 0xFF78786F), (AreaKind.Plaza, 0xFF8B8371),
          (AreaKind.Building, 0xFFA29D92)),
        new SKColor(0xFF6E6A62),
        W((WayKind.Primary, 0xFFC9BC9E, 0x00000000), (WayKind.Road, 0xFFA9A397, 0x00000000), (WayKind.Service, 0xFF9D978B, 0x00000000),
          (WayKind.Path, 0xFF8E8672, 0x00000000), (WayKind.Bridge, 0xFFB5AE9F, 0xFF55524C)),
        SKColors.Transparent, SKColors.Transparent, SKColors.Transparent, SKColors.Transparent, SKColors.Transparent);

    /// <summary>
    /// Satellite's ground with its own ways and visible labels; it must stay below Satellite for
    /// the same reason as Terrain below Roadmap.
    /// </summary>
    public static readonly MapPalette Hybrid = Satellite with
    {
        Ways = W((WayKind.Primary, 0xFFF7D06E, 0xFF7A6530), (WayKind.Road, 0xFFEDEDED, 0xFF5E5E5E), (WayKind.Service, 0xFFD8D8D8, 0xFF5E5E5E),
          (WayKind.Path, 0xFFD9D2BF, 0x00000000), (WayKind.Bridge, 0xFFF2F2F2, 0xFF3C3C3C)),
        Text = SKColors.White, Halo = new SKColor(0xC0000000), WaterText = new SKColor(0xFFBFE0FF),
        ParkText = new SKColor(0xFFD6F5C6), PoiDot = new SKColor(0xFFF07A6A),
    };

    /// <summary>
    /// The last arm serves Roadmap itself and also any undefined value, so the result is not null.
    /// </summary>
    public static MapPalette For(MapType type) => type switch
    {
        MapType.Satellite => Satellite,
        MapType.Terrain => Terrain,
        MapType.Hybrid => Hybrid,
        _ => Roadmap,
    };
}
