/*
 * Checks the key mapping between the engine and raylib in both directions.
 */
using KestanRun.Desktop;
using KestanRun.Engine;
using RlKey = Raylib_cs.KeyboardKey;

namespace KestanRun.Tests.Desktop;

public sealed class InputMappingTests
{
    [Fact]
    public void Every_engine_key_has_a_distinct_raylib_key_and_maps_back()
    {
        var seen = new HashSet<RlKey>();
        // Walks the enum's whole range from A up to Count, so a key added there without its own
        // raylib key fails here.
        for (var k = Key.A; k < Key.Count; k++)
        {
            var r = RaylibInputMapper.ToRaylib(k);
            Assert.NotEqual(RlKey.Null, r);
            Assert.True(seen.Add(r), $"{k} shares {r}");
            Assert.Equal(k, RaylibInputMapper.FromRaylib(r));
        }
        Assert.Equal(RlKey.Null, RaylibInputMapper.ToRaylib(Key.None));
        // The way back is many to one: keypad Enter also gives Enter, and a key the engine lacks
        // gives None.
        Assert.Equal(Key.Enter, RaylibInputMapper.FromRaylib(RlKey.KpEnter));
        Assert.Equal(Key.None, RaylibInputMapper.FromRaylib(RlKey.CapsLock));
    }

    [Fact]
    public void Letters_digits_and_function_keys_line_up()
    {
        Assert.Equal(RlKey.Q, RaylibInputMapper.ToRaylib(Key.Q));
        Assert.Equal(RlKey.Seven, RaylibInputMapper.ToRaylib(Key.Num7));
        Assert.Equal(RlKey.F11, RaylibInputMapper.ToRaylib(Key.F11));
        Assert.Equal(RlKey.Escape, RaylibInputMapper.ToRaylib(Key.Escape));
    }
}
