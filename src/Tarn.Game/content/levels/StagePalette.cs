namespace Tarn;

/// <summary>The colours of a stage's place: floors, walls, roofed rooms and roofs.</summary>
public sealed record StagePalette(Color FloorLight, Color FloorDark, Color RoomFloor, Color Wall, Color WallTop, Color Roof, bool TreesForWalls = false)
{
    private static readonly StagePalette[] s_stages =
    [
        // 1 kitchen: cream tiles, orange wall tops
        new(UiStyle.Hex(0xF4E7D3), UiStyle.Hex(0xE6D3B8), UiStyle.Hex(0xD9A86C), UiStyle.Hex(0xFBF3E4), UiStyle.Hex(0xE58F5A), UiStyle.Hex(0xC8553D)),
        // 2 living room and study: wooden floor, pale blue walls, green carpet
        new(UiStyle.Hex(0xC99B6B), UiStyle.Hex(0xB9895A), UiStyle.Hex(0xB5CBA4), UiStyle.Hex(0xE6EEF4), UiStyle.Hex(0x5F86BF), UiStyle.Hex(0x4F73A8)),
        // 3 kitchen and boiler room: grey tiles, yellow walls, concrete rooms
        new(UiStyle.Hex(0xC9D3D8), UiStyle.Hex(0xB2BEC4), UiStyle.Hex(0xB8B2A7), UiStyle.Hex(0xF4EDCF), UiStyle.Hex(0xD29E32), UiStyle.Hex(0x85796A)),
        // 4 bedroom: rosy wood, lavender walls
        new(UiStyle.Hex(0xE2B9AE), UiStyle.Hex(0xD3A698), UiStyle.Hex(0xCBB6DF), UiStyle.Hex(0xEEE6F6), UiStyle.Hex(0x9878C4), UiStyle.Hex(0x7758A6)),
        // 5 winter house: warm ondol floor, white walls, deep red tops
        new(UiStyle.Hex(0xD9A36A), UiStyle.Hex(0xC98F55), UiStyle.Hex(0xD9C9B3), UiStyle.Hex(0xF7F2EA), UiStyle.Hex(0xB4443A), UiStyle.Hex(0x8C3A31)),
        // 6 camping ground: grass, trees for walls, sand under the tents, orange tent roofs
        new(UiStyle.Hex(0x9DC67B), UiStyle.Hex(0x8EBA6C), UiStyle.Hex(0xCDB88E), UiStyle.Hex(0x5E9B4E), UiStyle.Hex(0x3F8A45), UiStyle.Hex(0xE8893A), TreesForWalls: true),
    ];

    public static readonly Color TreeTrunk = UiStyle.Hex(0x7A5230);
    public static readonly Color TreeLeaves = UiStyle.Hex(0x3E8C47);
    public static readonly Color TreeLeavesDark = UiStyle.Hex(0x2F7038);

    /// <summary>The palette of a stage; stages without one of their own use the kitchen's.</summary>
    public static StagePalette Of(int stage) => s_stages[stage >= 1 && stage <= s_stages.Length ? stage - 1 : 0];
}
