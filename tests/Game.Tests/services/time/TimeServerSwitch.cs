using System.Runtime.CompilerServices;
using KelvorEngine;

namespace Pravok.Game.Tests.Services;

/// <summary>No test reaches a time server it did not start: fetching is off unless a test points it at 127.0.0.1.</summary>
internal static class TimeServerSwitch
{
    [ModuleInitializer]
    internal static void SwitchOff() => Environment.SetEnvironmentVariable(InternetTime.SERVER_URL_ENVIRONMENT_VARIABLE, "");
}
