/*
 * Applies the serialized choice by casting the enum to int, so the member values themselves, -1 or
 * -2, reach the screen setting.
 */
using Pravok.Engine;
using Pravok.Engine.Rendering;

/// <summary>Sets the device's screen sleep policy when created.</summary>
public class SetScreenSleepTimeout : Component
{
    public enum ESleepTimeout
    {
        NEVER_SLEEP = -1,
        SYSTEM_SETTING = -2,
    }

    [Serialized] internal ESleepTimeout _sleepTimeout = ESleepTimeout.SYSTEM_SETTING;

    protected override void OnCreated() => Screen.SleepTimeout = (int)_sleepTimeout;
}
