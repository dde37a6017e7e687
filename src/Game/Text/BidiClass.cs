namespace Game.Text;

/// <summary>The bidirectional character types the display-order pass tells apart.</summary>
internal enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter of a script other than Arabic.</summary>
    R,

    /// <summary>Arabic-script letter.</summary>
    AL,

    /// <summary>European or Persian digit.</summary>
    EN,

    /// <summary>Arabic-Indic digit or Arabic number separator.</summary>
    AN,

    /// <summary>Plus or minus sign.</summary>
    ES,

    /// <summary>Number terminator: currency, percent, degree, number sign.</summary>
    ET,

    /// <summary>Separator inside a number: comma, full stop, slash, colon.</summary>
    CS,

    /// <summary>Combining mark, takes the type of the character it sits on.</summary>
    NSM,

    /// <summary>Whitespace.</summary>
    WS,

    /// <summary>Other neutral: punctuation, brackets, symbols, joiners.</summary>
    ON,
}
