namespace Kesta.Host.UI;

/// <summary>Clears the plain static state of the user-interface helpers, for test fixtures that start each test afresh.</summary>
internal static class UiStatics
{
    public static void Reset() => SafeAreaRect.ResetForTests();
}
