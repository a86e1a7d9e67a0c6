// The rivals' name pool and the names drawn for the current level. The pool is fixed and ordered; each draw is a
// uniformly random selection without repeats, so no two rivals of one level share a name.
using Engine;

namespace ShutterRush.Flow;

/// <summary>
/// Picks names by index from a fixed table and leaves them in a list that other components read by
/// position. PlayerSpawner.SpawnAIs calls PickRandom with its child count minus one before it
/// schedules the delayed calls that show the rivals. When a rival is shown, its TMPRandomName takes
/// the entry at its sibling index minus one, so child 1 reads entry 0, and copies it into the
/// participant record. The draw must therefore come before the labels are enabled, and the order of
/// the picks must stay put until the next draw.
/// </summary>
public class UsernameList : DataAsset
{
    /// <summary>
    /// Position matters here: PickRandom ties the random key i to entry i, so inserting, removing
    /// or moving a name changes what a given seed draws. A change in length also changes how many
    /// numbers each draw takes from the engine's generator, which shifts the rival shuffle that
    /// SpawnAIs runs right after it. The draw picks different indices and does not compare strings,
    /// so a name entered twice here could go to two rivals.
    /// </summary>
    private static readonly string[] s_pool =
    [
        "Aberdevine", "Abl3gate", "Abradant", "Abscissa", "Absconce", "Absquatulate", "Accipiter", "Adamitism",
        "Aeriform", "Aficionado", "Agraffe", "AkvavPonent", "Alfresco", "Aliform", "Aliicide", "Allegator",
        "Amadelphous", "Ambience", "Amnesia", "Am_ok", "AnaanPants", "Anemone", "Angstrom", "Anionbond", "Anoesis",
        "AnolWear", "Antechapel", "AntzonClavis", "Apivorous", "Apogee", "Apotheosis", "Aspergillum", "Atrousresyl",
        "Auk", "Auslaut", "Autocracy", "Avenuemav1", "Awkward", "Azure", "B2000bCuckoo", "Babushka", "Bamboozled",
        "Bandelet", "Bardolatry", "Barleycorn", "Barnstorming", "Bassinet", "Bawsome", "Befuddled", "Bergenodj_",
        "Berline", "Bezique", "Bibliognost", "Bickern", "Biopiclarg1234567890", "Blamps", "Bletcherous",
        "Blogosphere", "Bloviate", "Blowback", "Blowhole", "Blunderbuss", "Bobolink", "Bombaster", "Boondocks",
        "Boondoggle", "Borborygmous", "Botchy", "Bowline", "Bracciale", "Brainstorm", "Bravado", "Breakneck",
        "Briode50", "Bugaboo", "Bugbear", "Bumfuzzle", "Bumpkin", "Cacophony", "Calaboose", "Calash", "Camerlengo",
        "Cardiognost", "Casquet", "Catachresis", "Cataglottism", "Catarrh", "Catastrophe", "Cattitude",
        "CattlovHorary", "Cattywampus", "Cessionary", "CetpearLogjam", "ChalkstonNoodle", "Chamois", "Charabanc",
        "Charientism", "Charnel", "Chevalet", "Chiliarchy", "Chiliomb", "Chrysography", "Cinquefoil", "Clinophobia",
        "Clodhopper", "Cockamamie", "Cockatoo", "Cocksure", "Collywobbles", "Coniferous", "Conniption", "Contraband",
        "Co0t", "Coramdam245", "Cordovan", "Cornucopia", "Coscinomancy", "Coticular", "Cotillion", "Cowabunga",
        "Coxcomb", "Crackerjack", "Crapulence", "CrossgarVex", "Crotallews58", "Crudivore", "Crumple", "Crunging",
        "Curlicue", "Curmudgeon", "Curricle", "Dactylion", "Dalmatic", "Dapocaginous", "DasperDoodad", "Defenestrate",
        "Defiliation", "Deligation", "Demiurge", "Diaulos", "Diddlysquat", "Didgeridoo", "Digamyrewln", "Dilemma",
        "Dirigible", "Disagio", "Disorbed", "Disponge", "Dissolute", "DivyousYowza", "Donkeyman", "Donnybrook",
        "Doppelganger", "Dorsiventral", "DosserZoonic", "Doulocracy", "Drizzle", "Dulcifluous", "Durst", "Eavesdrop",
        "Ebullient", "Echolalia", "Effervesce", "Egghead", "Epideictic", "Erewhile", "Estoppage", "Exheredate",
        "Falsidical", "Fandangle", "Fanfaronade", "Fantods", "Fardingbag", "Farinose", "Fartlek", "Filibuster",
        "Finicky", "Fisticuffs", "Flabellate", "Flanker", "Flotsam", "Flummoxed", "Flyaway", "Foibles", "Foliform",
        "Foofaraw", "Fopdoodle", "FoxwoodVex", "Freewheeling", "Fricassee", "Frittle", "Frogman", "FtpserverGuiro",
        "Fujiyogs", "Fumulus", "Fundiform", "Fungible", "Fustian", "Gaberlunzie", "Gangplank", "Gardyloo",
        "Gastrolith", "Gerund", "Gibbous", "Girdle", "Glabella", "Gobbledygook", "Gobsmacked", "Goggles", "Gongoozle",
        "Goosebump", "Gorgonzola", "Gossamer", "GourGuff", "GrievBevy", "Grudgemental", "Gruntled", "Gummiferous",
        "Gumshoe", "Gunnage", "GunnysackOrt", "Guttersnipe", "Gymkhana", "Gynarchy", "Hadeharia", "Hairpin",
        "Halcyon", "Hambone", "Hawsehole", "Haycock", "Hebdomadally", "Hebetic", "Hedonist", "Heliography", "Helmet",
        "Herbescent", "Hereticate", "Herpetiform", "Hetaerocracy", "Highfalutin", "Hirsute", "Hobbledehoy",
        "Hobnobbed", "HoiPolloi", "Homophyly", "Hoosegow", "Hootenanny", "Hootenany", "Hormone", "Hoydenism",
        "Hushpuppy", "Hydrometer", "Hypobulic", "Idolomancy", "Inaniloquent", "Indubitably", "Inoculate",
        "Input4Caul", "Insipid", "Interrobang", "Intuitionism", "Irremissible", "Irreption", "xXxIschaemiaxXx",
        "Isomagnetic", "Isotach", "Ivresse", "Jambeau", "Jamboree", "Jawbreaker", "Jenneting", "Jerkin", "Jest",
        "Jingoism", "Jobation", "KakaabInapt", "Kaleidoscope", "KemptraAbeam", "Khaddar", "KidguitPagoda", "Klops",
        "Knickers", "Krankenwagen", "KronosMiffed", "Kvetch", "Lacerate", "Lagoon", "Lagopodous", "Lambitive",
        "Lampoon", "LandherSere", "Laterigrade", "Limacine", "Limosis", "Liripoop", "Lisp", "Lkjhgfdsa", "Loggerhead",
        "Logocentrism", "Loophole", "Ludicrous", "Mactation", "Madescent", "Maelstrom", "Magnetics", "Magnificent",
        "Mahout", "Manifesto", "Mastermind", "Masticate", "Mealymouthed", "MediusKibosh", "Melopoeia", "Metabasis",
        "Miffed", "MigsawGazebo", "Milquetoast", "Mishmash", "Moneyocracy", "Monkey", "MoshutIsovol", "Mucketymuck",
        "Mugwump", "Mumpsimus", "Murally", "MurcylocPrim", "Murmuration", "Murrhine", "Mussitate", "Mutchkin",
        "Muumuu", "Mycosis", "Nabalitic", "Nambypamby", "Napiform", "Normalcy", "Nosegay", "NotanCoccyx", "Oblong",
        "Obsecrate", "Ocellus", "OkayShneee", "Omnipotent", "Onomatopoeia", "Ontological", "Ontosophy", "Ooshie",
        "Orgulous", "Ornithomancy", "Oscular", "Osteology", "Oxyphonia", "Pabouche", "Pachyderm", "PacogRabic",
        "Pagoda", "Palindrome", "Palladian", "Panache", "Pandora", "Panurgic", "Papyrus", "Parabola", "Paregoric",
        "Pasquin", "Passepied", "Passible", "Patoisynightm", "Pectineal", "Pediculicide", "Peeve", "Peignoir",
        "PelmasSlurry", "Pelvigraphy", "Persimmon", "Phanerosis", "PhreakyPaseo", "Phytoid", "Pilcrow", "Pileiform",
        "Pilulejrh724", "Pirouette", "PlayletOrnery", "Plumiped", "Podalic", "PolonaiZz", "Polysemant", "Pomposity",
        "Popinjay", "Poppyc0ck", "Portmanteau", "Preposterous", "Prestigiator", "Pristine", "Prorrhesis",
        "Protreptic", "Psammophile", "Psoashie64", "Puss", "Quartern", "Quinism", "Quinzee", "Quirtghostzz",
        "Quitter", "Quokka", "R10083Livedo", "Racemiferous", "RedlustNaskin", "Redumbdancy", "Refulgent", "Rejigger",
        "Renascent", "Reprobate", "Retiform", "Reverie", "Rhabdomancy", "Rickshaw", "Rinderpest", "Rindfleis",
        "Riposte", "Roadster", "Roborean", "Rosarian", "Roundabout", "Roustabout", "Rubric", "Rupicaprine", "Sabayon",
        "Saltant", "Samizdat", "Sashay", "Sassitude", "Scabrous", "Schmaltzy", "Schryari", "SclithiaeAplomb",
        "Scranch", "Scuttlebutt", "Seguidilla", "Seminivorous", "Senocular", "Seposit", "Serendipity", "ServicToupee",
        "Sevummes_", "Shenanigan", "Sialogogue", "iSroccoSi", "Skullet", "Slapdash", "Slurry", "Smellfungus",
        "Snooker", "Snool", "Snuffle", "Sojourn", "SolentRia", "Sparkling", "Spectrology", "Spendthrift", "Spinosity",
        "Sprinkles", "Squamation", "Squassation", "Squirage", "Squooshy", "Staccato", "Star13starZydeco", "Stentor",
        "Stereotaxis", "Stridulate", "Succubus", "Suffragan", "Superfluous", "Synsemantic", "Syzygy", "Teepee",
        "Telautograph", "Telekinesis", "Telenergy", "Termagant", "Terminative", "Theodidact", "Tholoid", "Ticking",
        "Tidbitlie75", "Tiddlywinks", "Timbromania", "Tittle", "Tommyrot", "Toothsome", "Topple", "Tremendum",
        "Trichotomy", "Tritarchy", "Triticism", "TrudgeTiara", "Tubthumper", "Tumultuous", "Tuque", "Tyrannicide",
        "Uggernaut", "UmelSeen", "Umpteenth", "UnclearCanque", "Unguentary", "Unhouseled", "Univocal", "Upaithric",
        "Upheaval", "Uranoscopy", "Uxorious", "Vauntiness", "VexzitKermes", "Vibratile", "Virason", "Virgation",
        "Viridity", "Voluble", "Voluntold", "Wasabi", "Whatsis", "Whelming", "Whimsical", "Whisternefet", "Wigwag",
        "Willynilly", "Wiredraw", "Witenagemot", "Woebegone", "Wordbreak", "WunderkindDu67", "Wuthering", "Wyndeeg3",
        "Xanthocomic", "XtripolHelve", "XxmyrnapowHousel", "Xylaryniers", "Xylophagous", "Xylotherapy",
        "Xystusfsetmc", "Yardage", "Yaws", "Yelekuiop", "Yoghhi848", "Zeppelin", "Zincography", "Zygomatic",
        "Zymurgy",
    ];

    /// <summary>The name pool, in its stored order.</summary>
    public static IReadOnlyList<string> list => s_pool;

    /// <summary>The names of the current level: entry k names rival k + 1. Empty until the first draw.</summary>
    public List<string> randomPicks = new();

    /// <summary>
    /// Draws <paramref name="count"/> different names (all of them when the pool is smaller): every name gets a random
    /// key, the pool is ordered by key (equal keys keep pool order) and the first names are taken. Uses the engine's
    /// seeded random numbers, so a seeded run draws the same names.
    /// </summary>
    public void PickRandom(int count)
    {
        // The same list object is emptied and refilled, so it holds just the latest draw. Without
        // this, new names would land behind the old ones and child 1 would go on reading entry 0
        // of an earlier level. If a later draw is smaller, labels past its end find no entry, log
        // a warning and keep their text.
        randomPicks.Clear();
        // With a running loop the draw advances the shared generator, the same one PlayerSpawner
        // shuffles its rivals with. With no loop it falls back to a generator seeded from the
        // system tick count, so names can still be drawn but are not repeatable from run to run.
        // The spawner's own generator property throws in that case instead.
        var random = EngineLoop.Current?.Random ?? new RandomSource(Environment.TickCount);
        // One key for each pool entry, however few names are asked for. A draw for 0 rivals and
        // one for 5 take equally many random numbers, so what later users of the generator get
        // does not depend on the rival count.
        var keys = new uint[s_pool.Length];
        // Keys are drawn in pool order, which fixes which random number belongs to which name. Two
        // entries may get the same key.
        for (int i = 0; i < keys.Length; i++) keys[i] = random.NextUInt();
        // This sorts indices, not names, and is lazy: the sort runs when the loop below enumerates
        // it, by which time the keys are filled in. OrderBy is stable, which settles equal keys.
        // For four names with keys 900, 40, 512 and 40, the order is 1, 3, 2, 0, so a count of 2
        // yields "Abl3gate" and then "Abscissa".
        var order = Enumerable.Range(0, s_pool.Length).OrderBy(i => keys[i]);
        // A spawner without children passes -1, which becomes 0 and leaves the list empty. A count
        // of 3 fills entries 0 to 2, for children 1 to 3. Take stops at the end of the pool
        // without an error, so the list can be shorter than the count asked for, and readers must
        // check its length as TMPRandomName does.
        foreach (int i in order.Take(Math.Max(0, count))) randomPicks.Add(s_pool[i]);
    }
}
