namespace Tarn.Engine.UI;

/// <summary>What a field accepts and how it shows it: Password and Pin show '*' per character.</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>Single-line fields end editing on Enter; multi-line ones insert a line feed.</summary>
public enum InputLineType { SingleLine, MultiLine }
