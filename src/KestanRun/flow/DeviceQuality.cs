using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// The device's generation and the choices made from it: the frame rate, the quality level, and the
/// track's effective cull distances and mesh limits (scaled from the controller's tuning values).
/// </summary>
public sealed class DeviceQuality
{
    private readonly MyGameController c;

    public DeviceQuality(MyGameController controller) => c = controller;

    public DeviceGeneration FakeDevice = DeviceGeneration.HighEnd;
    public DeviceGeneration deviceGeneration;
    public DeviceType deviceType;

    // The effective copies of the controller's display tuning for this device.
    public float _alphaCullDistance = 80f, _showCullDistance = 120f;
    public int _pieceMaxVerts = 20000, _pieceMaxTris = 15000;
    public float showCullDistance => _showCullDistance;
    public float alphaCullDistance => _alphaCullDistance;
    public int pieceMaxVerts => _pieceMaxVerts;
    public int pieceMaxTris => _pieceMaxTris;

    /// <summary>Waking: the frame rate the generation can hold, then its quality level.</summary>
    public void ChooseFrameRateAndQuality()
    {
        var gen = GetDeviceGeneration();
        if (gen > DeviceGeneration.MedEnd) Application.targetFrameRate = 60;
        else if (gen is DeviceGeneration.Unsupported or DeviceGeneration.iPodTouch3 or DeviceGeneration.iPhone3GS or DeviceGeneration.LowEnd)
        {
            Application.targetFrameRate = 30;
            Application.vSyncCount = 1;
        }
        else if (gen is DeviceGeneration.iPodTouch4 or DeviceGeneration.iPhone4 or DeviceGeneration.MedEnd) Application.targetFrameRate = 40;
        else Application.targetFrameRate = 60;
        ApplyQualityLevel();
    }

    public DeviceGeneration GetDeviceGeneration()
    {
        if (deviceGeneration != DeviceGeneration.Unsupported) return deviceGeneration;
        if (MyGameController.userSelectedQuality == -1)
        {
            int q;
            // A desktop machine has the power of the best phones and more: the high tier. The
            // processor and memory rule below tells phones apart and means nothing on a desktop.
            if (!Application.isMobile) q = 2;
            else if (Application.deviceModel.ToLowerInvariant().Contains("nexus 7")) q = 1;
            else if (Application.processorCount == 4) q = 2;
            else if (Application.systemMemorySize >= 768) q = 1;
            else q = 0;
            MyGameController.userSelectedQuality = q;
        }
        deviceGeneration = MyGameController.userSelectedQuality switch
        {
            0 => DeviceGeneration.LowEnd,
            1 => DeviceGeneration.MedEnd,
            2 => DeviceGeneration.HighEnd,
            _ => DeviceGeneration.Unsupported,
        };
        return deviceGeneration;
    }

    public static DeviceGeneration GetDeviceGenerationFromSaveID(int id) =>
        id is >= 0 and <= 2 ? (DeviceGeneration)(id * 5 + 4) : DeviceGeneration.Unsupported;

    public void SetUserDevicegenerationFromSaveID(int id)
    {
        MyGameController.userSelectedQuality = id;
        PlayerPrefs.SetInt("UserSetQuality", id);
        PlayerPrefs.Save();
        deviceGeneration = GetDeviceGenerationFromSaveID(id);
        ApplyQualityLevel();
        ComputeTrackDisplayParameters();
        c.Player?.Movement.UpdatePieceDistanceToAdd();
        // TODO: the screen manager's atlas choice once the screen manager exists.
    }

    public void ApplyQualityLevel()
    {
        int g = (int)GetDeviceGeneration();
        Application.qualityLevel = g is >= 6 and <= 10 ? 1 : g is >= 11 and <= 14 ? 2 : 0;
        var gen = (DeviceGeneration)g;
        Application.antiAliasing = gen is DeviceGeneration.iPad2 or DeviceGeneration.iPadMini ? 2 : 0;
    }

    private static readonly int[] TierTable = { 1, 1, 1, 1, 1, 2, 3, 3, 3, 2 };

    public int GetDeviceTier()
    {
        int g = (int)GetDeviceGeneration();
        return g > 9 ? 3 : TierTable[Math.Max(0, g)];
    }

    public static bool IsDeviceLowEnd() => Application.processorCount != 4 && Application.systemMemorySize < 768;

    public bool LessTrackPieces()
    {
        var g = GetDeviceGeneration();
        return g is DeviceGeneration.Unsupported or DeviceGeneration.iPhone3GS or DeviceGeneration.iPodTouch4;
    }

    /// <summary>Effective cull distances and mesh limits for this device's generation.</summary>
    public void ComputeTrackDisplayParameters()
    {
        _alphaCullDistance = c.AlphaCullDistance;
        _showCullDistance = c.ShowCullDistance;
        _pieceMaxVerts = c.PieceMaxVerts;
        _pieceMaxTris = c.PieceMaxTris;
        int g = (int)GetDeviceGeneration();
        switch (g)
        {
            case 0: case 2: case 3: case 4: case 5:
                break;
            case >= 11 and <= 14:
                _alphaCullDistance = c.AlphaCullDistance / 2f;
                _showCullDistance = c.ShowCullDistance * 2f;
                _pieceMaxVerts = c.PieceMaxVerts * 2;
                _pieceMaxTris = c.PieceMaxTris * 2;
                break;
            case >= 7 and <= 9:
                _showCullDistance = c.ShowCullDistance * 1.25f;
                _pieceMaxVerts = c.PieceMaxVerts * 5 / 4;
                _pieceMaxTris = c.PieceMaxTris * 5 / 4;
                break;
            default:
                _showCullDistance = c.ShowCullDistance * 1.5f;
                _pieceMaxVerts = c.PieceMaxVerts * 3 / 2;
                _pieceMaxTris = c.PieceMaxTris * 3 / 2;
                break;
        }
    }
}
