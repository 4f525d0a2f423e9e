/// <summary>Clears the run's statics, so that a test starts as a fresh process does.</summary>
internal static class RunStatics
{
    public static void ResetAll()
    {
        RunInput.Reset();
        RunChests.Reset();
        RunResults.Reset();
        PlayerCharacter.MIN_COINS_GIVEN = 10;
    }
}
