using System.Globalization;
using System.Text;
using Orvane;

/// <summary>
/// Bot nicknames: short given names from many languages, drawn uniformly; half of the draws are
/// spelled backwards ("Abc" becomes "Cba") so the same few names do not crowd a room.
/// </summary>
public static class BotName
{
    public const string DEFAULT_NAME = "You";

    // 368 entries; a few common names are listed twice, which doubles their chance.
    private static readonly List<string> m_names = new()
    {
        "Aiko", "Akira", "Haruto", "Yuki", "Sora", "Ren", "Hina", "Kaito", "Mei", "Riku", "Yuna", "Sakura", "Taro", "Emi", "Kenji",
        "Minho", "Jisoo", "Hana", "Joon", "Seo", "Yuna", "Daeho", "Eunji", "Mina", "Sungmi", "Hyun", "Bora",
        "Wei", "Ling", "Jun", "Mei", "Xiao", "Bao", "Lan", "Hui", "Ming", "Fang", "Tao", "Yan", "Qing",
        "Anh", "Linh", "Minh", "Thu", "Bao", "Lan", "Duc", "Hoa", "Trang", "Quan",
        "Niran", "Malee", "Somchai", "Ploy", "Kiet", "Dara", "Arun",
        "Budi", "Sari", "Putri", "Agus", "Dewi", "Rizki", "Wayan", "Intan",
        "Jose", "Maria", "Rosa", "Luis", "Pilar", "Diego", "Lucia", "Pablo", "Carmen", "Sofia", "Mateo", "Elena",
        "Joao", "Ana", "Rui", "Ines", "Tiago", "Bruna", "Caio", "Lara",
        "Marco", "Giulia", "Luca", "Chiara", "Paolo", "Sara", "Enzo", "Gina", "Dario", "Nico",
        "Louis", "Chloe", "Jules", "Manon", "Hugo", "Lea", "Theo", "Zoe", "Remi", "Elise", "Noe",
        "Hans", "Greta", "Jonas", "Lena", "Felix", "Anna", "Otto", "Frieda", "Karl", "Lotte",
        "Sven", "Ingrid", "Lars", "Astrid", "Nils", "Freya", "Erik", "Elsa", "Olle", "Maja", "Linnea",
        "Aino", "Eino", "Veera", "Onni", "Ilona", "Toivo", "Saara",
        "Piotr", "Zofia", "Kuba", "Ola", "Marek", "Kasia", "Tomek",
        "Jiri", "Petra", "Vojta", "Hanka", "Ondra",
        "Ivan", "Olga", "Dima", "Katya", "Sasha", "Misha", "Vera", "Anya", "Boris", "Nadia", "Yuri", "Lena",
        "Nikos", "Eleni", "Yannis", "Sofia", "Dimos", "Irini", "Kostas",
        "Emre", "Elif", "Mert", "Zeynep", "Can", "Ayla", "Deniz", "Arda",
        "Omar", "Layla", "Amir", "Noor", "Karim", "Salma", "Zaid", "Hala", "Samir", "Rania",
        "Dara", "Reza", "Shirin", "Arash", "Parisa", "Navid", "Leila",
        "Noa", "Eitan", "Yael", "Avi", "Tal", "Maya", "Ori",
        "Arjun", "Priya", "Ravi", "Anaya", "Dev", "Kavya", "Rohan", "Isha", "Amit", "Neha", "Vikram", "Asha",
        "Rahim", "Mitu", "Arif", "Tania", "Sumon",
        "Kumar", "Meena", "Selvi", "Arul", "Devi",
        "Amara", "Kofi", "Ama", "Kwame", "Esi", "Yaw",
        "Tunde", "Ade", "Bisi", "Femi", "Ngozi", "Chidi", "Ife",
        "Thabo", "Zola", "Sipho", "Lindi", "Thandi",
        "Baraka", "Zuri", "Juma", "Imani", "Neema", "Jabari",
        "Abebe", "Tigist", "Dawit", "Selam",
        "Tane", "Aroha", "Mere", "Nikau", "Kiri",
        "Kai", "Leilani", "Koa", "Nalu", "Mahina",
        "Inti", "Killa", "Amaru", "Nayra",
        "Liam", "Emma", "Noah", "Olivia", "Jack", "Ella", "Ben", "Lily", "Sam", "Ruby", "Max", "Ivy", "Tom", "Amy", "Finn", "Rose",
        "Sean", "Aoife", "Niamh", "Cian", "Orla",
        "Rhys", "Cerys", "Dylan", "Ffion", "Owen",
        "Bence", "Reka", "Levente", "Zsofi", "Attila",
        "Radu", "Ioana", "Mihai", "Ilinca",
        "Nino", "Giorgi", "Tamar", "Levan",
        "Aram", "Ani", "Narek", "Lusine",
        "Bat", "Saran", "Temuulen", "Oyun",
        "Aigul", "Nurlan", "Dana", "Yerlan",
        "Mateus", "Iara", "Moana", "Tupac", "Yupanqui",
        "Eko", "Lestari", "Tari", "Bima",
        "Tuan", "Mai", "Vinh",
        "Pita", "Sina", "Losa", "Vai",
        "Koji", "Nana", "Momo", "Ryo", "Shun", "Kana",
        "Lola", "Nacho", "Paco", "Alba", "Gael",
        "Timo", "Ilse", "Bram", "Fenna", "Joost", "Sanne", "Daan",
        "Bjorn", "Sigrid", "Knut", "Tove",
        "Chen", "Yu", "Li", "Zhen", "Hao",
        "Sora", "Hana", "Ana", "Max", "Sam", "Luca", "Ivan", "Nico", "Noa", "Maya", "Emma", "Liam", "Omar",
    };

    public static IReadOnlyList<string> Names => m_names;

    public static string Random()
    {
        string name = RandomHelper.Pick(m_names);
        return RandomHelper.Bool() ? name : Reverse(name);
    }

    /// <summary>The letters backwards, in lower case with the first upper-cased: exactly one capital, the first.</summary>
    public static string Reverse(string name)
    {
        if (name.Length == 0) return name;
        char[] letters;
        if (Ascii.IsValid(name))
        {
            // The pool is plain ASCII, cased without the culture tables: the first culture-aware casing of a process
            // loads the ICU libraries, about ten milliseconds in the middle of the first race's start.
            letters = new char[name.Length];
            Ascii.ToLower(name, letters, out _);
            Array.Reverse(letters);
            if (char.IsAsciiLetterLower(letters[0])) letters[0] = (char)(letters[0] - ('a' - 'A'));
            return new string(letters);
        }
        letters = name.ToLower(CultureInfo.InvariantCulture).ToCharArray();
        Array.Reverse(letters);
        letters[0] = char.ToUpper(letters[0], CultureInfo.InvariantCulture);
        return new string(letters);
    }

    /// <summary>True for a name of the pool or the default name (no game rule depends on it).</summary>
    public static bool Has(string name) => name == DEFAULT_NAME || m_names.Contains(name);
}
