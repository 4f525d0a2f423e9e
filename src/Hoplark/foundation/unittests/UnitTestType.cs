/*
 * Separates edit-mode tests from play-mode tests by fixed numeric values.
 */
namespace TLCore.UnitTest;

public enum UnitTestType
{
    EDIT_MODE = 0,
    PLAY_MODE = 1,
}
