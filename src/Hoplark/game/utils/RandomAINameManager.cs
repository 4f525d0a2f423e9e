/// <summary>
/// Display names for bots, handed out in array order from one shared position; only a shuffle reorders them.
/// </summary>
public static class RandomAINameManager
{
    /// <summary>
    /// Index of the next entry to hand out, used for both arrays. After three picks from
    /// m_nameList, a restricted pick takes the entry at index 3 rather than starting at 0. Neither
    /// shuffle branch resets it.
    /// </summary>
    static int m_currentIndex;

    /// <summary>
    /// Readonly fixes the reference, not the contents, which ShuffleList reorders. The array must
    /// keep at least one entry, because Next reads an element without testing for an empty list.
    /// The names mix Latin, Chinese, Japanese and Korean scripts, so a label showing them needs
    /// glyphs for all of these.
    /// </summary>
    static readonly string[] m_nameList =
    {
        "Ava", "Liam", "Noah", "Emma", "Olivia", "Mia", "Lucas", "Ethan", "Zoe", "Leo", "Ivy", "Max", "Ruby", "Finn",
        "Nora", "Owen", "Lily", "Jack", "Ella", "Theo", "Aria", "Milo", "Luna", "Eli", "Chloe", "Hugo", "Isla",
        "Kai", "Maya", "Jude", "Cleo", "Axel", "Lena", "Otto", "Rosa", "Nico", "Vera", "Ezra", "Iris", "Felix",
        "Hazel", "Oscar", "Stella", "Arlo", "Wren", "Rory", "Piper", "Tobias", "Sage", "Jasper", "Quinn", "Silas",
        "Nell", "Remy", "Tess", "Dante", "Mabel", "Louis", "Elsa", "Bruno", "Alma", "Marco", "Greta", "Diego",
        "Frida", "Pablo", "Ines", "Mateo", "Lucia", "Tomas", "Sofia", "Andre", "Clara", "Emil", "Julia", "Lars",
        "Freya", "Sven", "Ingrid", "Nils", "Anya", "Yuri", "Katya", "Boris", "Mila", "Ivan", "Olga", "Pavel", "Zara",
        "Omar", "Layla", "Amir", "Noor", "Karim", "Leila", "Tariq", "Yara", "Rami", "Dina", "Sami", "Ada", "Kofi",
        "Ama", "Kwame", "Zuri", "Jabari", "Imani", "Tendai", "Nia", "Femi", "Lola", "Ayo", "Kemi", "Dayo", "Tayo",
        "Bisi", "Sade", "Chidi", "Ngozi", "Obi", "Ziggy", "Bubbles", "Rocket", "Pixel", "Sparky", "Mango", "Pepper",
        "Noodle", "Biscuit", "Pickles", "Waffles", "Sprout", "Comet", "Blaze", "Turbo", "Jet", "Zoom", "Dash",
        "Bolt", "Skipper", "Gizmo", "Nugget", "Peanut", "Cookie", "Maple", "Tofu", "Dumpling", "Pebble", "Marble",
        "Button", "伟", "芳", "娜", "敏", "静", "丽", "强", "磊", "军", "洋", "勇", "艳", "杰", "娟", "涛", "明", "超", "秀英", "霞",
        "平", "刚", "桂英", "小龙", "晓明", "美玲", "志强", "海燕", "建华", "思远", "雨轩", "子涵", "浩然", "梓萱", "欣怡", "宇航", "はると", "ゆうと",
        "そうた", "ゆい", "ひな", "さくら", "めい", "りん", "あおい", "ゆな", "れん", "みお", "たくみ", "かいと", "ひなた", "あかり", "ことね", "ゆうき",
        "しょう", "まお", "ハルカ", "ユウキ", "ソラ", "ケンタ", "ミク", "リナ", "アヤ", "タロウ", "ヒロ", "ユメ", "ナナ", "カズ", "モモ", "レイ", "ツバサ",
        "민준", "서연", "지호", "하은", "도윤", "서윤", "예준", "지우", "시우", "하윤", "주원", "민서", "지훈", "수아", "건우", "지민", "현우", "서현",
        "우진", "예은", "선우", "채원", "연우", "다은", "은우", "지유", "정우", "소윤", "승현", "윤서", "준서", "하린", "민재", "수빈", "태윤",
    };

    /// <summary>
    /// Maintained by hand apart from m_nameList: a name added to one does not appear in the other.
    /// The lengths need not match, since Next wraps by the length of the array it receives, but
    /// this one must not be empty either.
    /// </summary>
    static readonly string[] m_nameListRestricted =
    {
        "Ava A.", "Liam B.", "Noah C.", "Emma D.", "Olivia E.", "Mia F.", "Lucas G.", "Ethan H.", "Zoe J.", "Leo K.",
        "Ivy L.", "Max M.", "Ruby N.", "Finn P.", "Nora R.", "Owen S.", "Lily T.", "Jack V.", "Ella W.", "Theo A.",
        "Aria B.", "Milo C.", "Luna D.", "Eli E.", "Chloe F.", "Hugo G.", "Isla H.", "Kai J.", "Maya K.", "Jude L.",
        "Cleo M.", "Axel N.", "Lena P.", "Otto R.", "Rosa S.", "Nico T.", "Vera V.", "Ezra W.", "Iris A.",
        "Felix B.", "Hazel C.", "Oscar D.", "Stella E.", "Arlo F.", "Wren G.", "Rory H.", "Piper J.", "Tobias K.",
        "Sage L.", "Jasper M.", "Quinn N.", "Silas P.", "Nell R.", "Remy S.", "Tess T.", "Dante V.", "Mabel W.",
        "Louis A.", "Elsa B.", "Bruno C.", "Alma D.", "Marco E.", "Greta F.", "Diego G.", "Frida H.", "Pablo J.",
        "Ines K.", "Mateo L.", "Lucia M.", "Tomas N.", "Sofia P.", "Andre R.", "Clara S.", "Emil T.", "Julia V.",
        "Lars W.", "Freya A.", "Sven B.", "Ingrid C.", "Nils D.", "Anya E.", "Yuri F.", "Katya G.", "Boris H.",
        "Mila J.", "Ivan K.", "Olga L.", "Pavel M.", "Zara N.", "Omar P.", "Layla R.", "Amir S.", "Noor T.",
        "Karim V.", "Leila W.", "Tariq A.", "Yara B.", "Rami C.", "Dina D.", "Sami E.", "Ada F.", "Kofi G.",
        "Ama H.", "Kwame J.", "Zuri K.", "Jabari L.", "Imani M.", "Tendai N.", "Nia P.", "Femi R.", "Lola S.",
        "Ayo T.", "Kemi V.", "Dayo W.", "Tayo A.", "Bisi B.", "Sade C.", "Chidi D.", "Ngozi E.", "Obi F.",
        "Ziggy G.", "Bubbles H.", "Rocket J.", "Pixel K.", "Sparky L.", "Mango M.", "Pepper N.", "Noodle P.",
        "Biscuit R.", "Pickles S.", "Waffles T.", "Sprout V.", "Comet W.", "Blaze A.", "Turbo B.", "Jet C.",
        "Zoom D.", "Dash E.", "Bolt F.", "Skipper G.", "xXSniperXx", "ProGamer99", "NoScope420", "ShadowHunter",
        "DarkKnight77", "SilentWolf", "FrostByte", "NightOwl88", "PixelPirate", "LagMaster", "CaptainClutch",
        "TurboTaco", "SneakyPanda", "BlueFalcon", "RedDragon", "GhostRider", "NeonNinja", "CyberFox", "IronMonkey",
        "ToxicTurtle", "MegaMango", "SirLootsALot", "QuickScope", "DoubleJump", "Respawner", "HopKing", "SkyDiver",
        "RingChaser", "JetSetter", "BoostBandit", "CrashLanding", "FuelFiend", "AirTime", "LaunchPad",
        "CoinCollector", "HighFlyer", "RocketMan", "GravityGuy", "CloudSurfer", "SkyHopper", "TapTapBoom",
        "FingerOfFury", "OneThumb", "ComboKid", "PerfectTap", "SlowMoJoe", "BounceBack", "KickFlip", "ZeroG",
        "OrbitOllie", "伟", "芳", "娜", "敏", "静", "丽", "强", "磊", "军", "洋", "勇", "艳", "杰", "娟", "涛", "明", "超", "秀英", "霞",
        "平", "刚", "桂英", "小龙", "晓明", "美玲", "志强", "海燕", "はると", "ゆうと", "そうた", "ゆい", "ひな", "さくら", "めい", "りん", "あおい",
        "ゆな", "れん", "みお", "たくみ", "かいと", "ひなた", "あかり", "ことね", "ゆうき", "しょう", "まお", "ハルカ", "ユウキ", "ソラ", "ケンタ", "ミク",
        "リナ", "アヤ", "민준", "서연", "지호", "하은", "도윤", "서윤", "예준", "지우", "시우", "하윤", "주원", "민서", "지훈", "수아", "건우", "지민",
        "현우", "서현", "우진", "예은", "선우", "채원", "연우", "다은", "은우", "지유", "정우",
    };

    /// <summary>
    /// The number of picks in a row from this list, without a shuffle or a pick from the other list
    /// between them, before its entries start to repeat.
    /// </summary>
    public static int NameCount => m_nameList.Length;
    public static int RestrictedNameCount => m_nameListRestricted.Length;

    /// <summary>Shuffles both lists in place; a seed above 0 makes the order repeatable.</summary>
    public static void ShuffleList(int newSeed)
    {
        // Zero and negative seeds skip the swap below and shuffle with whatever random source
        // ListExtensions currently holds.
        if (newSeed > 0)
        {
            // The random source is static and shared with other users of ListExtensions, so it is
            // saved here and put back afterwards.
            var previous = ListExtensions.s_randomRange;
            // The same seed gives the same sequence of numbers, but the shuffles start from the
            // arrays as they stand. The resulting order therefore repeats only from the same
            // starting order: a second call with the same seed shuffles the already shuffled
            // names.
            var random = new System.Random(newSeed);
            ListExtensions.s_randomRange = random.Next;
            try
            {
                // Both shuffles draw from one generator in turn, so swapping these two calls would
                // change the order a given seed produces.
                m_nameList.Shuffle();
                m_nameListRestricted.Shuffle();
            }
            finally { ListExtensions.s_randomRange = previous; }
        }
        else
        {
            m_nameList.Shuffle();
            m_nameListRestricted.Shuffle();
        }
    }

    public static string GetRandomName() => Next(m_nameList);

    public static string GetRandomNameRestricted() => Next(m_nameListRestricted);

    // The shared position can stand past the shorter list after restricted picks; it wraps there too.
    static string Next(string[] list)
    {
        // Needed because the previous pick may have come from a longer list. With lists of 5 and 3
        // entries, four picks from the first leave the position at 4; a pick from the second then
        // restarts at 0, returns its first entry and leaves 1.
        if (m_currentIndex >= list.Length) m_currentIndex = 0;
        var name = list[m_currentIndex];
        m_currentIndex++;
        // Wraps at once after the last entry, so the position left behind is valid for the list
        // just used, though not necessarily for the other.
        if (m_currentIndex >= list.Length) m_currentIndex = 0;
        return name;
    }

    /// <summary>
    /// Rewinds the position only; the arrays keep the order of the last shuffle.
    /// </summary>
    internal static void ResetForTests() => m_currentIndex = 0;
}
