namespace VelvetComet;

/// <summary>
/// Where the player is asked for consent: the European Economic Area, the United Kingdom and Switzerland, told by the
/// device's time-zone id. The phone cannot be relied on to carry a time-zone database, so the game ships the ids
/// themselves: every id of the time-zone database, aliases included, whose country is one of <see cref="Countries"/>.
/// An id listed in the database's zone.tab has the country given there; an alias has the country of the zone it is
/// linked to, except where that zone lies in another country than the place the alias names (the database links
/// zones that have kept the same clock since 1970, across borders): such an alias has the country of its own place,
/// from <see cref="AliasCountries"/>. A test derives the list from the machine's database and compares it with this
/// one; when the database changes, the list is made again from it.
/// </summary>
internal static class ConsentZones
{
    /// <summary>The countries, by their ISO 3166 codes as the time-zone database names them.</summary>
    public static readonly string[] Countries =
    [
        // The European Union's member states.
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        // Parts of the Union with codes of their own: the Åland Islands and the French outermost regions.
        "AX", "GF", "GP", "MQ", "RE", "YT", "MF",
        // The rest of the European Economic Area.
        "IS", "LI", "NO",
        // The United Kingdom and Switzerland.
        "GB", "CH",
    ];

    /// <summary>
    /// The aliases whose link leads to a zone of another country, each with the country of the place its own name
    /// stands for (an alias outside zone.tab that the database links across a border).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> AliasCountries = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Africa/Timbuktu"] = "ML", // linked to Abidjan (Côte d'Ivoire)
        ["America/Coral_Harbour"] = "CA", // linked to Panama
        ["America/Virgin"] = "VI", // linked to Puerto Rico
        ["Antarctica/South_Pole"] = "AQ", // linked to Auckland (New Zealand)
        ["Atlantic/Jan_Mayen"] = "NO", // linked to Berlin; the island is part of Norway itself, unlike Svalbard
        ["Iceland"] = "IS", // linked to Abidjan (Côte d'Ivoire)
        ["Pacific/Johnston"] = "UM", // linked to Honolulu (United States)
        ["Pacific/Ponape"] = "FM", // linked to Guadalcanal (Solomon Islands)
        ["Pacific/Truk"] = "FM", // linked to Port Moresby (Papua New Guinea)
        ["Pacific/Yap"] = "FM", // linked to Port Moresby (Papua New Guinea)
    };

    /// <summary>The time-zone ids of <see cref="Countries"/>, in ordinal order.</summary>
    public static readonly string[] Ids =
    [
        "Africa/Ceuta",
        "America/Cayenne", "America/Guadeloupe", "America/Marigot", "America/Martinique",
        "Asia/Famagusta", "Asia/Nicosia",
        "Atlantic/Azores", "Atlantic/Canary", "Atlantic/Jan_Mayen", "Atlantic/Madeira", "Atlantic/Reykjavik",
        "Eire",
        "Europe/Amsterdam", "Europe/Athens", "Europe/Belfast", "Europe/Berlin", "Europe/Bratislava", "Europe/Brussels",
        "Europe/Bucharest", "Europe/Budapest", "Europe/Busingen", "Europe/Copenhagen", "Europe/Dublin", "Europe/Helsinki",
        "Europe/Lisbon", "Europe/Ljubljana", "Europe/London", "Europe/Luxembourg", "Europe/Madrid", "Europe/Malta",
        "Europe/Mariehamn", "Europe/Nicosia", "Europe/Oslo", "Europe/Paris", "Europe/Prague", "Europe/Riga", "Europe/Rome",
        "Europe/Sofia", "Europe/Stockholm", "Europe/Tallinn", "Europe/Vaduz", "Europe/Vienna", "Europe/Vilnius",
        "Europe/Warsaw", "Europe/Zagreb", "Europe/Zurich",
        "GB", "GB-Eire",
        "Iceland",
        "Indian/Mayotte", "Indian/Reunion",
        "Poland", "Portugal",
    ];
}
