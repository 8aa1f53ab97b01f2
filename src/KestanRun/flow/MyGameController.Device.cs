/*
 * Sorts the device into a performance generation and derives the quality level, antialiasing,
 * tier, cull distances and mesh limits from it. GetDeviceGeneration detects the generation once
 * and caches it, and the other instance methods read it through that call. A player's choice
 * replaces the cached value first, then reapplies the settings that depend on it.
 */
using KestanRun.Engine;

namespace KestanRun.Flow;

public partial class MyGameController
{
    public DeviceGeneration GetDeviceGeneration()
    {
        // Unsupported doubles as "not worked out yet", so only another value counts as cached.
        if (deviceGeneration != DeviceGeneration.Unsupported) return deviceGeneration;
        if (userSelectedQuality == -1)
        {
            // The order matters: the model test precedes the processor test, so a four-core "nexus
            // 7" gets 1, not 2.
            int q;
            // A desktop machine has the power of the best phones and more: the high tier. The
            // processor and memory rule below tells phones apart and means nothing on a desktop.
            if (!Application.isMobile) q = 2;
            else if (Application.deviceModel.ToLowerInvariant().Contains("nexus 7")) q = 1;
            else if (Application.processorCount == 4) q = 2;
            else if (Application.systemMemorySize >= 768) q = 1;
            else q = 0;
            userSelectedQuality = q;
        }
        deviceGeneration = userSelectedQuality switch
        {
            0 => DeviceGeneration.LowEnd,
            1 => DeviceGeneration.MedEnd,
            2 => DeviceGeneration.HighEnd,
            _ => DeviceGeneration.Unsupported,
        };
        return deviceGeneration;
    }

    /// <summary>
    /// Ids 0, 1 and 2 become generations 4, 9 and 14.
    /// </summary>
    public static DeviceGeneration GetDeviceGenerationFromSaveID(int id) =>
        id is >= 0 and <= 2 ? (DeviceGeneration)(id * 5 + 4) : DeviceGeneration.Unsupported;

    public void SetUserDevicegenerationFromSaveID(int id)
    {
        userSelectedQuality = id;
        PlayerPrefs.SetInt("UserSetQuality", id);
        PlayerPrefs.Save();
        // Set before the calls below, which read the generation back. An id of -1 leaves
        // Unsupported here, so the next read detects the hardware again.
        deviceGeneration = GetDeviceGenerationFromSaveID(id);
        ApplyQualityLevel();
        ComputeTrackDisplayParameters();
        Player?.Movement.UpdatePieceDistanceToAdd();
        // TODO: the screen manager's atlas choice once the screen manager exists.
    }

    public void ApplyQualityLevel()
    {
        int g = (int)GetDeviceGeneration();
        // Saved ids 0, 1 and 2 (generations 4, 9, 14) thus give levels 0, 1 and 2.
        Application.qualityLevel = g is >= 6 and <= 10 ? 1 : g is >= 11 and <= 14 ? 2 : 0;
        var gen = (DeviceGeneration)g;
        Application.antiAliasing = gen is DeviceGeneration.iPad2 or DeviceGeneration.iPadMini ? 2 : 0;
    }

    private static readonly int[] TierTable = { 1, 1, 1, 1, 1, 2, 3, 3, 3, 2 };

    public int GetDeviceTier()
    {
        int g = (int)GetDeviceGeneration();
        // Indexed by generation 0 to 9; negative values are clamped to the first entry.
        return g > 9 ? 3 : TierTable[Math.Max(0, g)];
    }

    /// <summary>
    /// Reads the hardware directly, so the player's chosen quality does not change the answer.
    /// </summary>
    public static bool IsDeviceLowEnd() => Application.processorCount != 4 && Application.systemMemorySize < 768;

    public bool LessTrackPieces()
    {
        var g = GetDeviceGeneration();
        return g is DeviceGeneration.Unsupported or DeviceGeneration.iPhone3GS or DeviceGeneration.iPodTouch4;
    }

    /// <summary>Effective cull distances and mesh limits for this device's generation.</summary>
    public void ComputeTrackDisplayParameters()
    {
        // Restarts from the base values, so repeated calls do not compound the scaling.
        _alphaCullDistance = AlphaCullDistance;
        _showCullDistance = ShowCullDistance;
        _pieceMaxVerts = PieceMaxVerts;
        _pieceMaxTris = PieceMaxTris;
        int g = (int)GetDeviceGeneration();
        switch (g)
        {
            case 0: case 2: case 3: case 4: case 5:
                break;
            case >= 11 and <= 14:
                _alphaCullDistance = AlphaCullDistance / 2f;
                _showCullDistance = ShowCullDistance * 2f;
                _pieceMaxVerts = PieceMaxVerts * 2;
                _pieceMaxTris = PieceMaxTris * 2;
                break;
            case >= 7 and <= 9:
                _showCullDistance = ShowCullDistance * 1.25f;
                // Multiplies before dividing: 5 / 4 alone is 1 in integer arithmetic.
                _pieceMaxVerts = PieceMaxVerts * 5 / 4;
                _pieceMaxTris = PieceMaxTris * 5 / 4;
                break;
            // Reached by 1, 6, 10 and values outside 0 to 14.
            default:
                _showCullDistance = ShowCullDistance * 1.5f;
                _pieceMaxVerts = PieceMaxVerts * 3 / 2;
                _pieceMaxTris = PieceMaxTris * 3 / 2;
                break;
        }
    }
}
