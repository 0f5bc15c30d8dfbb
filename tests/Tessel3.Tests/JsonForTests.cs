using System.Runtime.CompilerServices;
using Tessel3.Platform;

namespace Tessel3.Tests;

/// <summary>Tests write small records of their own, which no context of the game names.</summary>
internal static class JsonForTests
{
    [ModuleInitializer]
    internal static void AllowTheirRecords() => JsonText.AllowReflection = true;
}
