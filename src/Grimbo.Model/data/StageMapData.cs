using Grimbo.Model.Debug;

namespace Grimbo.Model.Data;

/// <summary>
/// The contents of a stage map file: the deposit base amount, then 45 rows of 27 map-file codes
/// (row by row from y 0, each row from x 0). The dungeon turns the codes into its layers.
/// </summary>
public sealed class StageMapData
{
    public const int WIDTH = 27;
    public const int HEIGHT = 45;

    // Map-file codes.
    public const int MAPDATA_W = 0;
    public const int MAPDATA_R = 1;
    public const int MAPDATA_E = 2;
    public const int MAPDATA_GA = 3;
    public const int MAPDATA_EW = 4;
    public const int MAPDATA_X = 5;
    public const int MAPDATA_S1 = 6;
    public const int MAPDATA_S2 = 7;
    public const int MAPDATA_S3 = 8;
    public const int MAPDATA_G1 = 9;
    public const int MAPDATA_G2 = 10;
    public const int MAPDATA_G3 = 11;
    public const int MAPDATA_H = 12;
    public const int MAPDATA_T = 13;
    public const int MAPDATA_M = 14;
    public const int MAPDATA_GA2 = 15;
    public const int MAPDATA_GA3 = 16;
    public const int MAPDATA_N = 17;
    public const int MAPDATA_NC = 18;
    public const int MAPDATA_NW = 19;
    public const int MAPDATA_HT = 20;
    public const int MAPDATA_HM = 21;
    public const int MAPDATA_HN = 22;
    public const int MAPDATA_MW = 23;
    public const int MAPDATA_TW = 24;

    readonly int[] mCodes = new int[WIDTH * HEIGHT];

    public string Path { get; }
    public bool Exists { get; }
    public int MineRate { get; }

    /// <summary>Map-file code of cell (x, y); 0 outside the grid.</summary>
    public int getCode(int x, int y) => (uint)x < WIDTH && (uint)y < HEIGHT ? mCodes[y * WIDTH + x] : 0;

    public StageMapData(string path) : this(path, ResourceSource.Current) { }

    public StageMapData(string path, IResourceSource source)
    {
        Path = path;
        DebugLogger.SetDebugMessage("load map data :" + path);
        var stream = new GameDataStream(source);
        if (!stream.loadStream(path)) return;
        Exists = true;
        MineRate = stream.readInt();
        for (int y = 0; y < HEIGHT; y++)
            for (int x = 0; x < WIDTH; x++)
                mCodes[y * WIDTH + x] = stream.readInt();
    }

    /// <summary>The cell of gate 0, 1 or 2 (codes 3, 15, 16), or (−1, −1) when the map has none.</summary>
    public (int X, int Y) FindGate(int gate)
    {
        int code = gate switch { 0 => MAPDATA_GA, 1 => MAPDATA_GA2, 2 => MAPDATA_GA3, _ => -1 };
        for (int y = 0; y < HEIGHT; y++)
            for (int x = 0; x < WIDTH; x++)
                if (mCodes[y * WIDTH + x] == code) return (x, y);
        return (-1, -1);
    }
}
