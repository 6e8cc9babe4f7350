using Pravok.Engine.Raylib;
using Raylib_cs;

namespace Pravok.Engine.Tests.Raylib;

/// <summary>Keys pressed and released within one frame come back from Raylib's queue, so its keys must map back.</summary>
public class KeyMapTests
{
    [Fact]
    public void EveryMappedKeyComesBackAsItself()
    {
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            var raylib = RaylibKeyMap.ToRaylib(key);
            if (raylib != KeyboardKey.Null) Assert.Equal(key, RaylibKeyMap.FromRaylib(raylib));
        }
        Assert.Equal(KeyCode.None, RaylibKeyMap.FromRaylib((KeyboardKey)9999));
    }
}
