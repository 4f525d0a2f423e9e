/*
 * Names the languages a device can report, with Unknown as a member of its own.
 */
namespace Engine.Device;

/// <summary>The device's language, as the phone's engine reports it.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values count up from Afrikaans = 0, so an unset variable reads Afrikaans, not Unknown (43);
    /// inserting a name shifts all later ones.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian,
    SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
    /// <summary>
    /// Chinese (6) equals neither of these two variants.
    /// </summary>
    ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}
