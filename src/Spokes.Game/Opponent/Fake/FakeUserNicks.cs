/*
 * Supplies made-up display names in two ways. FakeUserData.GetRandom goes through ALL_LISTS,
 * choosing a position and then a name, while GetRandom here reads EN_LIST directly and falls back
 * to a numbered name, so adding or reordering languages changes the first path and leaves the
 * second alone. ALL_LISTS must stay below the five arrays: static initializers run in textual
 * order, and placed above them it would store nulls. It holds the same array objects, not copies,
 * and readonly fixes the fields but not the elements, so a write to an element would show through
 * both. Each array needs at least one name, because callers index it without checking.
 */
using System.Globalization;
using Spokes.Platform;

namespace tolvey.core.Utils.Fake;

/// <summary>
/// Nicknames for fake users, one list per language. The lists are filled once and only read.
/// </summary>
public static class FakeUserNicks
{
    /// <summary>Russian nicknames.</summary>
    public static readonly string[] RU_LIST =
    [
        "хлебушек", "Огурчик", "Карбюратор", "Безумный Ангел", "РАКЕТА", "Котлетка", "Пельмешка", "Колобок",
        "Чебурашка", "Тыковка", "Вареник", "Сухарик", "Пряник", "Медведь", "Барсук", "Ёжик в тумане",
        "Злой Ёж", "Кот Учёный", "Серый Волк", "Лиса Алиса", "Тёмный Рыцарь", "Ночной Дозор", "Снежок",
        "Метель", "Гроза", "Молния", "Шторм", "Тайфун", "Вихрь", "Буран", "ТАНК", "ЗВЕРЬ", "БОСС", "ЧЕМПИОН",
        "ТУРБО", "_Тень_", "__Призрак__", "_Сталкер_", "Кот_Баюн", "Мистер_Икс", "[Волк]", "(Барсик)",
        "[ЛЕГЕНДА]", "(Пушистик)", "{Ворон}", "[Снайпер]", "(Ничья)", "Σупер_Kот*", "Бублик", "Ватрушка",
        "Пирожок", "Булочка", "Сырник", "Оладушек", "Блинчик", "Компот", "Кисель", "Морс", "Квас",
        "Дедушка Мороз", "Весёлый Роджер", "Добрый Молодец", "Красна Девица", "Иван Царевич", "Кощей",
        "Баба Яга", "Леший", "Домовой", "Водяной", "Змей Горыныч", "Тракторист", "Комбайнёр", "Электрик",
        "Сантехник", "Инженер", "Профессор", "Академик", "Капитан", "Штурман", "Боцман", "Огонёк",
        "Звёздочка", "Солнышко", "Ромашка", "Василёк", "Подсолнух", "Берёзка", "Рябинка", "Малинка",
        "Черничка",
    ];

    /// <summary>Ukrainian given names: eleven female, then eleven male.</summary>
    public static readonly string[] UK_LIST =
    [
        "Олена", "Оксана", "Наталія", "Ірина", "Тетяна", "Юлія", "Марія", "Катерина", "Світлана", "Анна",
        "Вікторія",
        "Олександр", "Андрій", "Сергій", "Дмитро", "Володимир", "Микола", "Іван", "Тарас", "Богдан", "Юрій",
        "Максим",
    ];

    /// <summary>English gamer tags. "Cannon" and "Wraith" are in twice, so they come up twice as often.</summary>
    public static readonly string[] EN_LIST =
    [
        "Cannon", "Wraith", "V", "Blaze", "Viper", "Ghost", "Falcon", "Shadow", "Rogue", "Titan", "Phantom",
        "Raven", "Nova", "Storm", "Hunter", "Reaper", "Bandit", "Maverick", "Sniper", "Cobra", "Jester",
        "Legend", "Ninja", "Pirate", "Ranger", "Spartan", "Tornado", "Vortex", "Warden", "Zephyr", "Apex",
        "Bolt", "Comet", "Dagger", "Echo", "Frost", "Glitch", "Havoc", "Inferno", "Jinx", "Karma", "Lynx",
        "Mystic", "Nomad", "Onyx", "Pixel", "Quake", "Rebel", "Saber", "Tank", "Umbra", "Vandal", "Whisper",
        "Xeno", "Yeti", "Zenith", "Arrow", "Blitz", "Cipher", "Drifter", "Ember", "Fury", "Gambit", "Hex",
        "Icarus", "Jackal", "Kraken", "Lotus", "Mirage", "Nitro", "Oracle", "Prism", "Quasar", "Rift",
        "Sparrow", "Thunder", "Outlaw", "Vector", "Wolf", "Zero", "Astro", "Bishop", "Crusher", "Diesel",
        "Enigma", "Goblin", "Hydra", "Ivory", "Juggernaut", "Kestrel", "Lancer", "Mongoose", "Nebula",
        "Orbit", "Paladin", "Rascal", "Scorpion", "Tempest", "Vulture", "Wizard", "Buzzard", "Cyclone",
        "Dingo", "Eclipse", "Flash", "Griffin", "Hazard", "Jaguar", "Knuckles", "Mamba", "Fast Eagle",
        "Fun Orange", "Silent Fox", "Red Baron", "Lazy Panda", "Iron Wolf", "Happy Tomato", "Crazy Llama",
        "Brave Potato", "Lucky Clover", "Big Tuna", "Little Bear", "Wild Card", "Blue Moon", "Lone Ranger",
        "Cool Breeze", "Mad Hatter", "Night Owl", "Hot Sauce", "Cold Brew", "Space Cowboy", "Grumpy Cat",
        "Sleepy Sloth", "Angry Goose", "Purple Rain", "Golden Boy", "Tiny Tim", "Rusty Nail",
        "Salty Pretzel", "Sour Lemon", "Sweet Pea", "Frozen Yogurt", "Jolly Roger", "Turbo Snail",
        "Rocket Man", "Cheesy Nacho", "Flying Pig", "Dancing Bear", "Spicy Meatball", "Quick Silver",
        "Steel Heart", "Stone Cold", "Toxic Frog", "Fuzzy Peach", "Noble Knight", "Wise Owl", "Happy Camper",
        "Proud Lion", "Funky Monkey", "Bold Eagle", "Smooth Jazz", "Bitter Melon", "Cosmic Dust",
        "Lunar Moth", "Solar Flare", "Neon Tiger", "Crimson Tide", "Magic Bean", "Pocket Rocket",
        "Bubble Tea", "Honey Badger", "Party Animal", "Couch Potato", "Super Nova", "Mister Fox",
        "Soggy Waffle", "Tasty Taco", "Jumping Jack", "Running Bull", "Crispy Bacon", "Black Widow",
        "White Rabbit", "Atomic Kitten", "Electric Eel", "Glass Cannon", "Paper Tiger", "Cotton Candy",
        "Winter Wolf", "Summer Rain", "Autumn Leaf", "Spring Chicken", "Mellow Yellow", "Thunder Duck",
        "Brick Wall", "Velvet Glove", "Ice Queen", "Lost Sock", "Wobbly Jelly", "Gentle Giant",
        "Dizzy Lizzy", "Cannon", "Sunny Side", "Midnight Snack", "Dusty Boots", "Grim Grinner",
        "Sneaky Beaver", "Clumsy Ninja", "Silly Goose", "Lone Wolf", "Rapid Rabbit", "Mr Wiggles",
        "GlitterGunner", "HedgeH0g2", "xXSlayerXx", "NoobMaster7", "Sk8erKid", "ProGamer99", "DarkSoul77",
        "SpeedDemon3", "MegaByte42", "PixelPirate7", "TurboTurtle", "BaconNinja", "LootGoblin",
        "SnackAttack", "WaffleIron9", "MoonWalker88", "StarGazer21", "Shadow99", "FrostBite5", "IronClad44",
        "NightCrawler1", "BlueFalcon12", "RedDragon8", "ToastyBread", "CaptainLag", "LagMonster",
        "Headshot101", "CritHit3", "BunnyHop4", "RocketJump", "SpinDoctor", "WheelyGood",
        "TheLegendaryPotato7", "GG_EZ", "Kr4ken", "Z3ro_Cool", "MrMuffin23", "SirLaggalot", "EpicFail404",
        "L33tH4x0r", "BananaBlaster", "DuckSoup5", "CheeseWizard", "ChillPill7", "TacoTuesday2",
        "QuickScoper", "PotatoAim", "xNovaX", "DoubleTap22", "Wraith", "SpaceJunk", "ArmWrestler",
        "HamsterWheel8", "SpokeySam", "WheelDeal", "JellyBean42", "Sn0wball", "MightyMo", "GrizzlyAdams3",
        "Cr4zyHorse", "FlameOn11", "BigBadBob", "TopDog1", "UnderDog7", "BluBerry", "ZigZag22",
        "RollerCoaster", "CoolCat99", "OwlEyes", "BeardedOne", "Rambler66", "SlowPoke5", "FastLane9",
        "NeonNinja", "RetroRider", "ByteSized", "BitFlip0", "KeyboardKing", "MouseTrap3", "CrankItUp",
        "SpinCycle", "TwistyTom", "Tumbleweed8", "LoopDeLoop", "ClimbHigh", "PeakSeeker", "MountainGoat4",
        "RockHopper", "RidgeRunner", "HillClimber2", "CliffHanger", "DownHill7", "UpHillBattle", "RampKing",
        "JumpMan3", "HighFive5", "ThumbWar", "Wiggles12", "<=^_^=>",
    ];

    /// <summary>Chinese nicknames.</summary>
    public static readonly string[] ZH_LIST =
    [
        "小仙女", "球球", "金针菇", "绅士", "小可爱", "大白", "糖糖", "月亮", "星星", "阿狸", "小鱼儿", "快乐星球", "奶茶", "芒果", "西瓜", "柠檬",
        "小熊", "熊猫", "老虎", "飞鱼", "风一样", "追风少年", "白云", "小雪", "冰糖", "葫芦娃", "大侠", "少侠", "剑客", "侠客行", "一叶知秋",
        "清风", "明月", "落叶", "花开", "小花", "土豆", "番茄", "小笼包", "饺子", "包子", "馒头", "汤圆", "月饼", "可乐", "雪碧", "咖啡",
        "布丁", "果冻", "棉花糖", "巧克力", "小明", "小红", "阿强", "阿飞", "大熊", "胖虎", "孙悟空", "猪八戒", "小白龙", "哪吒", "龙猫", "喵星人",
        "汪星人", "小猫咪", "猫猫", "狗蛋", "铁蛋", "二狗", "石头", "闪电", "雷霆", "火箭", "飞侠", "无敌", "王者", "学霸", "萌新", "大神",
        "菜鸟", "老司机", "吃货", "路人甲", "小透明", "夜猫子", "开心果", "甜甜圈", "蓝莓", "草莓", "樱桃", "桃子", "小兔子", "萝卜", "白菜",
        "豆芽", "春风", "夏天", "秋叶", "冬雪", "江湖",
    ];

    /// <summary>Common Japanese family names.</summary>
    public static readonly string[] JA_LIST =
    [
        "佐藤", "鈴木", "高橋", "田中", "伊藤", "渡辺", "山本", "中村", "小林", "加藤", "吉田", "山田", "山口", "松本", "井上", "木村", "林",
        "斎藤", "清水", "山崎", "森", "池田", "橋本", "阿部", "石川", "山下", "中島", "石井", "小川", "前田", "岡田", "長谷川", "藤田", "後藤",
        "近藤", "村上", "遠藤", "青木", "坂本", "福田", "太田", "西村", "藤井", "金子", "岡本", "藤原", "中野", "三浦", "原田", "中川", "松田",
        "竹内", "小野", "田村", "中山", "和田", "石田", "森田", "上田", "原", "内田", "柴田", "酒井", "宮崎", "横山", "高木", "安藤", "宮本",
        "大野", "小島", "谷口", "今井", "工藤", "高田", "増田", "丸山", "杉山", "村田", "大塚", "新井", "小山", "平野", "藤本", "河野", "上野",
        "野口", "武田", "松井", "千葉", "岩崎", "菅原", "木下", "久保", "佐野", "野村", "松尾", "杉本", "市川", "五十嵐", "大久保",
    ];

    /// <summary>Language code to list, in this order; position 0 ("en") is the one <see cref="FakeUserData.GetRandom"/> favours.</summary>
    public static readonly OrderedDictionary<string, string[]> ALL_LISTS = new()
    {
        ["en"] = EN_LIST,
        ["ru"] = RU_LIST,
        ["uk"] = UK_LIST,
        ["zh"] = ZH_LIST,
        ["ja"] = JA_LIST,
    };

    /// <summary>An English tag nine times in ten, otherwise a "Player" name with a number.</summary>
    public static string GetRandom()
    {
        // Two draws decide the name: the first picks the branch, the second picks the index here
        // or the number in GetDefaultRandom. The comparison is strict, so 0.35 gives an English
        // tag, while 0.04 or exactly 0.1 falls through to a name such as "Player1000". The integer
        // upper bound is excluded, so passing Length keeps the index at Length - 1 or below, and
        // names added to the list are picked up without a change here. Nothing remembers earlier
        // results, so two calls can return the same name and callers must not use it as a unique
        // key.
        if (Rng.Range(0f, 1f) > 0.1f) return EN_LIST[Rng.Range(0, EN_LIST.Length)];
        return GetDefaultRandom();
    }

    /// <summary>"Player" followed by a number from 1000 to 9998.</summary>
    public static string GetDefaultRandom() =>
        "Player" + Rng.Range(1000, 9999).ToString(CultureInfo.InvariantCulture);
}
