namespace VelvetComet;

/// <summary>
/// Where the player is asked for consent: the European Economic Area, the United Kingdom and Switzerland, told by the
/// device's time-zone id. The phone cannot be relied on to carry a time-zone database, so the game ships the ids
/// themselves: every id of the time-zone database, aliases included, whose country is one of <see cref="Countries"/>.
/// An id listed in the database's zone.tab has the country given there; an alias has the country of the zone it is
/// linked to. A test derives the list from the machine's database and compares it with this one; when the database
/// changes, the list is made again from it.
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
        "Indian/Mayotte", "Indian/Reunion",
        "Poland", "Portugal",
    ];
}
