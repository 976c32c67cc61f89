using Corvane.Lua.Native;

namespace Corvane.Lua.Json;

/// <summary>The settings of one cjson module instance, kept in a Lua userdata that its functions share as an upvalue.</summary>
internal struct CJsonSettings
{
    public int SparseConvert;
    public int SparseRatio;
    public int SparseSafe;
    public int EncodeMaxDepth;
    public int DecodeMaxDepth;
    public int NumberPrecision;

    public static CJsonSettings Defaults => new()
    {
        SparseConvert = 0,
        SparseRatio = 2,
        SparseSafe = 10,
        EncodeMaxDepth = 1000,
        DecodeMaxDepth = 1000,
        NumberPrecision = 14,
    };
}
