/*
 * Turns the text of a level into a checked LevelData, or throws a LevelFormatException carrying
 * the file name and the line at fault. Load decodes the file and passes it to Parse, which creates
 * a Parser for that one text and runs it. The parser first sorts the lines into header entries,
 * grid rows and prop lines, then builds the character grid, then reads the settings; the later
 * Read methods draw on those shared fields and on the cell size, so that order matters. Each kind
 * of thing in the grid is then collected and checked by its own step, and the props come last
 * because they alter the finished cells.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarn;

/// <summary>Reads the hand-edited level files: a key = value header, a "[Grid]" line, then one character per cell.</summary>
public static partial class LevelFile
{
    public const string GridMarker = "[Grid]";
    public const string PropsMarker = "[Props]";
    /// <summary>
    /// Upper limit for columns and for rows, both inclusive: a grid of 200 x 200 passes, 201 x 10
    /// is refused in ReadGrid.
    /// </summary>
    public const int MaxGridSide = 200;

    /// <summary>
    /// Throws on bytes that are not valid UTF-8 instead of replacing them with U+FFFD, which lets
    /// Load report a wrongly encoded file rather than show damaged text.
    /// </summary>
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// ReadSettings checks that these exist before it reads any value, so later code may index
    /// _header with them directly.
    /// </summary>
    private static readonly string[] s_requiredKeys = ["Title", "Stage", "Level", "GameTime"];
    /// <summary>
    /// A key left out here is rejected as unknown by ReadHeaderLine, so a new setting has to be
    /// added to this list as well as read. The numbered Trigger and Sign keys are matched by
    /// pattern instead.
    /// </summary>
    private static readonly string[] s_optionalKeys =
        ["StartItemsCount", "PutOffAllFires", "SaveDinos", "Spark", "Exit", "MinimapRate", "CellSize", "StartFacing", "RealLife"];

    /// <summary>
    /// KindOf consults this table after its own characters, so adding an entry is enough to make a
    /// new item letter legal, unless the letter is already taken there. Case matters: 's' is a
    /// loudspeaker while 'S' is a sign, and 'e' is an item while 'E' is the exit.
    /// </summary>
    private static readonly Dictionary<char, eItemType> s_itemSymbols = new()
    {
        ['e'] = eItemType.Extinguisher,
        ['t'] = eItemType.Extinguisher,
        ['l'] = eItemType.LiquidExtinguisher,
        ['b'] = eItemType.ThrowExtinguisher,
        ['s'] = eItemType.LoudSpeaker,
        ['g'] = eItemType.GasMask,
        ['a'] = eItemType.FireAx,
    };

    /// <summary>
    /// Gives the same item type as 'e', but Run marks the item as the tutorial one and allows one
    /// of them per level.
    /// </summary>
    private const char TutorialExtinguisher = 't';

    /// <summary>
    /// The captured digit is the grid character that the popup belongs to. Zero is excluded,
    /// matching the '1' to '9' cells that KindOf accepts.
    /// </summary>
    [GeneratedRegex(@"^Trigger([1-9])$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex TriggerKey();

    /// <summary>
    /// Accepts 1 to 999 without leading zeros, so "Sign01" is an unknown key. Each number therefore
    /// has one spelling apart from case, and two header entries cannot claim the same sign.
    /// </summary>
    [GeneratedRegex(@"^Sign([1-9][0-9]{0,2})$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SignKey();

    /// <summary>
    /// Matches a name such as Level02-03, read as stage 2, level 3. Names of another shape are
    /// allowed and skip the comparison in ReadSettings.
    /// </summary>
    [GeneratedRegex(@"^Level([0-9]{2})-([0-9]{2})$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelFileName();

    /// <summary>The kind of each grid character; null for characters that are not part of the grid.</summary>
    public static LevelCellKind? KindOf(char symbol) => symbol switch
    {
        'W' => LevelCellKind.Wall,
        '.' or ',' => LevelCellKind.Floor,
        '-' or '|' => LevelCellKind.Door,
        '=' or 'H' => LevelCellKind.LockedDoor,
        'P' => LevelCellKind.PlayerStart,
        'E' => LevelCellKind.Exit,
        'F' => LevelCellKind.Fire,
        '^' or 'v' or '<' or '>' => LevelCellKind.Spark,
        '~' => LevelCellKind.GasFog,
        'D' => LevelCellKind.Dinosaur,
        'M' => LevelCellKind.Monster,
        'S' => LevelCellKind.Sign,
        >= '1' and <= '9' => LevelCellKind.Trigger,
        _ when s_itemSymbols.ContainsKey(symbol) => LevelCellKind.Item,
        _ => null,
    };

    public static LevelData Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, s_strictUtf8);
        }
        catch (DecoderFallbackException e)
        {
            // Decoding failed before the text could be split, so there is no line to name and 0 is
            // passed. The decoder's exception is kept as the inner one.
            throw new LevelFormatException(path, 0, "the file is not UTF-8 text", e);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Works on text already in memory. The fileName is used in error messages and for the stage
    /// and level check; nothing is opened here.
    /// </summary>
    public static LevelData Parse(string text, string fileName) => new Parser(text, fileName).Run();

    /// <summary>
    /// Holds the state of one parse. Its lists and header fill up as it runs, so an instance serves
    /// a single call of Run.
    /// </summary>
    private sealed class Parser(string text, string fileName)
    {
        /// <summary>
        /// Compares keys without regard to case, so "title" satisfies "Title" and the two together
        /// count as a duplicate. The key as typed is kept beside the value for error messages.
        /// </summary>
        private readonly Dictionary<string, (string Key, string Value, int Line)> _header = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Grid rows with comments and blank lines already removed. The index is the grid row,
        /// while Line is the position in the file; the two drift apart wherever a blank or comment
        /// line was skipped.
        /// </summary>
        private readonly List<(string Text, int Line)> _rows = [];
        private readonly List<(string Text, int Line)> _propLines = [];
        /// <summary>
        /// Line of the grid marker, used for errors about something missing, which has no line of
        /// its own.
        /// </summary>
        private int _gridLine;
        /// <summary>
        /// Indexed [column, row], with row 0 the first row in the file. Filled by ReadGrid, after
        /// which each character in it has a kind.
        /// </summary>
        private char[,] _grid = new char[0, 0];
        private int _columns;
        private int _rowCount;

        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Error(...)", which also
        /// works inside a switch arm or after "??" and shows the compiler that the path ends.
        /// </summary>
        private LevelFormatException Error(int line, string detail) => new(fileName, line, detail);

        private int LineOf(int row) => _rows[row].Line;

        /// <summary>
        /// Converts a grid cell back to what an editor shows: the file line of its row, and a
        /// column counted from 1.
        /// </summary>
        private LevelFormatException CellError(GridCell cell, string detail) =>
            Error(LineOf(cell.Row), $"column {cell.Column + 1}: {detail}");

        /// <summary>
        /// Reads everything in dependency order: lines, grid, settings, border, then the contents.
        /// The first problem found ends the parse, so one error is reported at a time.
        /// </summary>
        public LevelData Run()
        {
            ReadLines();
            ReadGrid();
            var settings = ReadSettings(out int stage, out int level, out string title);
            // Comes before the content checks so that a gap in the outer wall is reported as such,
            // not as a failure of some door or spark beside it.
            CheckBorder();
            var start = ReadPlayerStart(settings);
            var exit = ReadExit(settings);
            var doors = ReadDoors(settings);
            var sparks = ReadSparks(settings);
            // Must precede the cell loop below, which copies each cell's roof flag into its
            // LevelCell.
            var roofed = ReadRooms(settings, out var roofs);
            var triggers = ReadTriggers(stage, level, settings);
            var signs = ReadSigns(settings);

            var items = new List<LevelItem>();
            var dinosaurs = new List<LevelDinosaur>();
            var monsters = new List<LevelMonster>();
            var fires = new List<LevelFire>();
            var cells = new LevelCell[_columns, _rowCount];
            GridCell? tutorialItem = null;
            // Reading order (row by row, left to right) gives items and dinosaurs their keys.
            for (int r = 0; r < _rowCount; r++)
                for (int c = 0; c < _columns; c++)
                {
                    char symbol = _grid[c, r];
                    var cell = new GridCell(c, r);
                    // Cannot be null here, because ReadGrid has already refused characters without
                    // a kind.
                    var kind = KindOf(symbol)!.Value;
                    cells[c, r] = new LevelCell(symbol, kind, roofed[c, r]);
                    var position = Position(c, r, settings);
                    // Handles the kinds that become one object per cell. Doors, sparks, exit,
                    // signs, triggers and fog have their own methods, and the remaining kinds need
                    // nothing beyond the LevelCell.
                    switch (kind)
                    {
                        case LevelCellKind.Item:
                            bool forTutorial = symbol == TutorialExtinguisher;
                            if (forTutorial)
                            {
                                // The earlier cell is remembered so that the message for a second
                                // 't' can point to the first one's line.
                                if (tutorialItem is { } first)
                                    throw CellError(cell, $"a second tutorial extinguisher 't' (the first is on line {LineOf(first.Row)}); a level has at most one");
                                tutorialItem = cell;
                            }
                            // The key is the count before adding, so items are numbered 0, 1, 2 in
                            // reading order. Moving an item in the plan can therefore change the
                            // keys of others.
                            items.Add(new LevelItem(items.Count, s_itemSymbols[symbol], forTutorial, cell, position));
                            break;
                        case LevelCellKind.Dinosaur:
                            dinosaurs.Add(new LevelDinosaur(dinosaurs.Count, cell, position));
                            break;
                        case LevelCellKind.Monster:
                            monsters.Add(new LevelMonster(cell, position));
                            break;
                        case LevelCellKind.Fire:
                            fires.Add(new LevelFire(cell, position));
                            break;
                    }
                }

            // Runs after the loop because it changes the kind of cells that already exist, and
            // before LevelData is constructed from them.
            var props = ReadProps(cells, settings);

            return new LevelData(cells)
            {
                FileName = fileName,
                Stage = stage,
                Level = level,
                Title = title,
                RealLife = _header.TryGetValue("RealLife", out var realLife) ? realLife.Value : "",
                Props = props,
                Settings = settings,
                PlayerStart = start,
                Exit = exit,
                Items = items,
                Dinosaurs = dinosaurs,
                Monsters = monsters,
                Fires = fires,
                Sparks = sparks,
                Doors = doors,
                GasFogs = ReadGasFogs(settings),
                Signs = signs,
                Triggers = triggers,
                Roofs = roofs,
            };
        }

        /// <summary>
        /// Takes fractional columns and rows so that the middle of an area or the edge between two
        /// cells can be placed too.
        /// </summary>
        private Vector3 Position(float column, float row, LevelSettings settings) =>
            LevelData.WorldPosition(column, row, _rowCount, settings.CellSize);

        /// <summary>
        /// Averages the cell indexes, so a run over columns 2 and 3 is centred on column 2.5. For
        /// an irregular group the result may lie outside its cells. The list must not be empty,
        /// since Average throws on an empty sequence.
        /// </summary>
        private Vector3 Centre(IReadOnlyList<GridCell> cells, LevelSettings settings) =>
            Position((float)cells.Average(c => c.Column), (float)cells.Average(c => c.Row), settings);

        /// <summary>
        /// Moves through header, grid and props in that order and never back, choosing the reader
        /// for each line by the two flags.
        /// </summary>
        private void ReadLines()
        {
            // Text given straight to Parse may still begin with a byte order mark, which would
            // otherwise become part of the first key.
            if (text.Length > 0 && text[0] == '\uFEFF')
                text = text[1..];
            var lines = text.Split('\n');
            bool inGrid = false, inProps = false;
            for (int i = 0; i < lines.Length; i++)
            {
                int lineNumber = i + 1;
                // Splitting on '\n' leaves a '\r' at the end of Windows lines; removing it gives
                // both line endings the same result.
                string line = lines[i].TrimEnd('\r');
                if (inProps)
                    ReadPropLine(line, lineNumber);
                else if (inGrid)
                    inProps = string.Equals(line.Trim(), PropsMarker, StringComparison.OrdinalIgnoreCase) || ReadGridLine(line, lineNumber);
                else
                    inGrid = ReadHeaderLine(line, lineNumber);
            }
            if (!inGrid)
                throw Error(lines.Length, $"no {GridMarker} line: the header must be followed by {GridMarker} and the floor plan");
            if (_rows.Count == 0)
                throw Error(_gridLine, $"no grid rows after {GridMarker}");
        }

        /// <summary>Returns true when the line starts the grid.</summary>
        private bool ReadHeaderLine(string line, int lineNumber)
        {
            // A '#' starts a comment anywhere in a header line, so a value cannot contain one.
            int hash = line.IndexOf('#');
            string content = (hash >= 0 ? line[..hash] : line).Trim();
            if (content.Length == 0)
                return false;
            if (string.Equals(content, GridMarker, StringComparison.OrdinalIgnoreCase))
            {
                _gridLine = lineNumber;
                return true;
            }
            // Splits at the first '=', so a value may hold more of them: "Title = A=B" gives the
            // value "A=B". An empty value is accepted here and judged by whoever reads that key.
            int eq = content.IndexOf('=');
            if (eq < 0)
                throw Error(lineNumber, $"expected 'key = value' or {GridMarker}, found '{content}'");
            string key = content[..eq].Trim();
            string value = content[(eq + 1)..].Trim();
            if (key.Length == 0)
                throw Error(lineNumber, "a setting without a key before '='");
            // Refusing unknown keys turns a misspelt optional setting into an error instead of a
            // silent default.
            if (!IsKnownKey(key))
                throw Error(lineNumber, $"unknown key '{key}'; known keys are {string.Join(", ", s_requiredKeys.Concat(s_optionalKeys))}, Trigger1..Trigger9 and Sign1, Sign2, ...");
            if (_header.TryGetValue(key, out var earlier))
                throw Error(lineNumber, $"'{key}' is set twice (first on line {earlier.Line})");
            _header[key] = (key, value, lineNumber);
            return false;
        }

        private static bool IsKnownKey(string key) =>
            s_requiredKeys.Concat(s_optionalKeys).Contains(key, StringComparer.OrdinalIgnoreCase)
            || TriggerKey().IsMatch(key) || SignKey().IsMatch(key);

        /// <summary>Reads one line of the floor plan; always false (a grid line never starts another section).</summary>
        private bool ReadGridLine(string line, int lineNumber)
        {
            // Outer blanks are dropped, so rows may be indented. Blanks inside a row stay and are
            // refused by ReadGrid, because each cell needs a character.
            string row = line.Trim();
            if (row.Length == 0)
                return false;
            int hash = row.IndexOf('#');
            if (hash == 0)
            {
                // "#...#" would be a row drawn with the wrong wall character, not a comment: refuse it rather than drop a row.
                if (row.Length > 1 && !char.IsWhiteSpace(row[1]) && row[1] != '#')
                    throw Error(lineNumber, "'#' is not a grid character (walls are 'W'); a comment line in the grid starts with '# '");
                return false;
            }
            // "WWW # note" becomes the row "WWW". In "WW#W" no blank precedes the '#', so the row
            // is kept whole and ReadGrid reports column 3.
            if (hash > 0 && char.IsWhiteSpace(row[hash - 1]))
                row = row[..hash].TrimEnd();
            _rows.Add((row, lineNumber));
            return false;
        }

        /// <summary>
        /// Stores the content with its line number only; its meaning is checked in ReadProps, once
        /// the grid size and characters are known.
        /// </summary>
        private void ReadPropLine(string line, int lineNumber)
        {
            int hash = line.IndexOf('#');
            string content = (hash >= 0 ? line[..hash] : line).Trim();
            if (content.Length > 0)
                _propLines.Add((content, lineNumber));
        }

        private void ReadGrid()
        {
            // The first row sets the width that all others must match. ReadLines has made sure
            // there is at least one row.
            _columns = _rows[0].Text.Length;
            _rowCount = _rows.Count;
            if (_rowCount > MaxGridSide || _columns > MaxGridSide)
                throw Error(_gridLine, $"the grid is {_columns} x {_rowCount} cells; at most {MaxGridSide} a side");
            if (_rowCount < 3 || _columns < 3)
                throw Error(_rows[0].Line, $"the grid is {_columns} x {_rowCount} cells; at least 3 a side");
            _grid = new char[_columns, _rowCount];
            for (int r = 0; r < _rowCount; r++)
            {
                var (row, line) = _rows[r];
                if (row.Length != _columns)
                    throw Error(line, $"the grid is not rectangular: this row has {row.Length} cells, the first row (line {_rows[0].Line}) has {_columns}");
                for (int c = 0; c < _columns; c++)
                {
                    char symbol = row[c];
                    if (KindOf(symbol) is null)
                        throw Error(line, $"column {c + 1}: unknown grid character '{Printable(symbol)}'{Hint(symbol)}");
                    _grid[c, r] = symbol;
                }
            }
        }

        private static string Printable(char c) => c switch
        {
            ' ' => "space",
            '\t' => "tab",
            _ when char.IsControl(c) => $"U+{(int)c:X4}",
            _ => c.ToString(),
        };

        /// <summary>
        /// Adds the likely cause to the message for the characters most easily typed by mistake.
        /// </summary>
        private static string Hint(char c) => c switch
        {
            '#' => " (walls are 'W'; a comment after a row needs a space before '#')",
            ' ' or '\t' => " (every cell needs a character; open floor is '.')",
            _ => "; see the legend in the file's header",
        };

        /// <summary>
        /// Checks required keys, title and file name, then fills the settings. The title, stage and
        /// level are returned separately because they are not part of LevelSettings.
        /// </summary>
        private LevelSettings ReadSettings(out int stage, out int level, out string title)
        {
            foreach (var key in s_requiredKeys)
                if (!_header.ContainsKey(key))
                    throw Error(_gridLine, $"the header has no '{key}' (required before {GridMarker})");

            title = _header["Title"].Value;
            if (title.Length == 0)
                throw Error(_header["Title"].Line, "'Title' is empty");
            stage = ReadInt("Stage", 1, 99);
            level = ReadInt("Level", 1, 99);
            var nameMatch = LevelFileName().Match(Path.GetFileNameWithoutExtension(fileName));
            // Compares the numbers, not the text: Level02-03 agrees with "Stage = 2" and "Level =
            // 3".
            if (nameMatch.Success)
            {
                int fileStage = int.Parse(nameMatch.Groups[1].Value, CultureInfo.InvariantCulture);
                int fileLevel = int.Parse(nameMatch.Groups[2].Value, CultureInfo.InvariantCulture);
                if (fileStage != stage)
                    throw Error(_header["Stage"].Line, $"'Stage' is {stage} but the file name says stage {fileStage}");
                if (fileLevel != level)
                    throw Error(_header["Level"].Line, $"'Level' is {level} but the file name says level {fileLevel}");
            }

            // A fresh instance supplies the values for absent optional keys, so the defaults live
            // in LevelSettings alone. GameTime is required, so its fallback is not reached from
            // here.
            var defaults = new LevelSettings();
            return new LevelSettings
            {
                GameTime = ReadFloat("GameTime", 1f, 3600f, defaults.GameTime),
                StartItemsCount = ReadStartItems(),
                PutOffAllFires = ReadBool("PutOffAllFires", defaults.PutOffAllFires),
                SaveDinos = ReadBool("SaveDinos", defaults.SaveDinos),
                Spark = ReadBool("Spark", defaults.Spark),
                Exit = ReadBool("Exit", defaults.Exit),
                MinimapRate = ReadFloat("MinimapRate", 0.01f, 100f, defaults.MinimapRate),
                CellSize = ReadFloat("CellSize", 0.1f, 100f, defaults.CellSize),
                StartFacing = ReadFacing(defaults.StartFacing),
            };
        }

        /// <summary>
        /// Indexes the header directly, so the key must be one that was already checked as
        /// required. Both limits are inclusive.
        /// </summary>
        private int ReadInt(string key, int min, int max)
        {
            var (_, value, line) = _header[key];
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result))
                throw Error(line, $"'{key}' must be a whole number, found '{value}'");
            if (result < min || result > max)
                throw Error(line, $"'{key}' must be between {min} and {max}, found {result}");
            return result;
        }

        private float ReadFloat(string key, float min, float max, float fallback)
        {
            if (!_header.TryGetValue(key, out var entry))
                return fallback;
            // The invariant culture makes '.' the decimal point on every machine, and "1,5" is
            // refused. NaN has to be caught here, since both range comparisons below would be
            // false for it and let it through.
            if (!float.TryParse(entry.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float result) || !float.IsFinite(result))
                throw Error(entry.Line, $"'{key}' must be a number such as 2 or 1.5, found '{entry.Value}'");
            if (result < min || result > max)
                throw Error(entry.Line, $"'{key}' must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}, found {entry.Value}");
            return result;
        }

        /// <summary>
        /// An absent key gives the fallback, but a present key with an empty value, "yes" or "1" is
        /// an error.
        /// </summary>
        private bool ReadBool(string key, bool fallback)
        {
            if (!_header.TryGetValue(key, out var entry))
                return fallback;
            if (string.Equals(entry.Value, "true", StringComparison.OrdinalIgnoreCase))
                return true;
            if (string.Equals(entry.Value, "false", StringComparison.OrdinalIgnoreCase))
                return false;
            throw Error(entry.Line, $"'{key}' must be true or false, found '{entry.Value}'");
        }

        private StartFacing ReadFacing(StartFacing fallback)
        {
            if (!_header.TryGetValue("StartFacing", out var entry))
                return fallback;
            return entry.Value.ToLowerInvariant() switch
            {
                "north" => StartFacing.North,
                "east" => StartFacing.East,
                "south" => StartFacing.South,
                "west" => StartFacing.West,
                _ => throw Error(entry.Line, $"'StartFacing' must be North, East, South or West, found '{entry.Value}'"),
            };
        }

        private int[] ReadStartItems()
        {
            // One count per item type, indexed by the type's number; all zero when the key is
            // absent.
            var counts = new int[(int)eItemType.Max];
            if (!_header.TryGetValue("StartItemsCount", out var entry))
                return counts;
            var parts = entry.Value.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != counts.Length)
                throw Error(entry.Line, $"'StartItemsCount' needs {counts.Length} whole numbers (Extinguisher LiquidExtinguisher ThrowExtinguisher LoudSpeaker GasMask FireAx), found {parts.Length}");
            for (int i = 0; i < parts.Length; i++)
            {
                // NumberStyles.None allows digits alone, so a minus sign fails to parse and the
                // lower limit of 0 needs no separate test.
                if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out counts[i]) || counts[i] > 99)
                    throw Error(entry.Line, $"'StartItemsCount' entry {i + 1} ({(eItemType)i}) must be a whole number from 0 to 99, found '{parts[i]}'");
            }
            return counts;
        }

        private void CheckBorder()
        {
            for (int r = 0; r < _rowCount; r++)
                for (int c = 0; c < _columns; c++)
                {
                    bool edge = r == 0 || c == 0 || r == _rowCount - 1 || c == _columns - 1;
                    if (edge && _grid[c, r] != 'W')
                        throw CellError(new GridCell(c, r), $"the edge of the grid must be wall 'W', found '{_grid[c, r]}'");
                }
        }

        /// <summary>
        /// Yields matches row by row, left to right. Callers depend on that order to number signs
        /// and to name the first of two duplicates. It is lazy and scans the grid again on each
        /// enumeration, hence the ToList calls.
        /// </summary>
        private IEnumerable<GridCell> CellsOf(Func<char, bool> match)
        {
            for (int r = 0; r < _rowCount; r++)
                for (int c = 0; c < _columns; c++)
                    if (match(_grid[c, r]))
                        yield return new GridCell(c, r);
        }

        private LevelPlayerStart ReadPlayerStart(LevelSettings settings)
        {
            var starts = CellsOf(s => s == 'P').ToList();
            if (starts.Count == 0)
                throw Error(_gridLine, "no player start 'P' in the grid");
            if (starts.Count > 1)
                throw CellError(starts[1], $"a second player start 'P' (the first is on line {LineOf(starts[0].Row)})");
            // Clockwise quarter turns starting from North, which takes the default arm with 0.
            float yaw = settings.StartFacing switch
            {
                StartFacing.East => 90f,
                StartFacing.South => 180f,
                StartFacing.West => 270f,
                _ => 0f,
            };
            return new LevelPlayerStart(starts[0], Position(starts[0].Column, starts[0].Row, settings), yaw);
        }

        private LevelExit ReadExit(LevelSettings settings)
        {
            var cells = CellsOf(s => s == 'E').ToList();
            if (cells.Count == 0)
                throw Error(_gridLine, "no exit 'E' in the grid: the shelter area at the exit is required");
            // Finds the smallest box around all 'E' cells, then requires each cell in it to be
            // 'E'. Cells at (1,1), (2,1) and (1,2) give a box from 1 to 2 both ways, and (2,2) is
            // then reported. Two separate exit areas fail in the same way.
            var min = new GridCell(cells.Min(c => c.Column), cells.Min(c => c.Row));
            var max = new GridCell(cells.Max(c => c.Column), cells.Max(c => c.Row));
            for (int r = min.Row; r <= max.Row; r++)
                for (int c = min.Column; c <= max.Column; c++)
                    if (_grid[c, r] != 'E')
                        throw CellError(new GridCell(c, r), $"the exit area 'E' must be one filled rectangle, but this cell inside it is '{_grid[c, r]}'");
            // Columns 3 to 4 have their middle at 3.5 and span 4 - 3 + 1 = 2 cells.
            var position = Position((min.Column + max.Column) / 2f, (min.Row + max.Row) / 2f, settings);
            var size = new Vector2((max.Column - min.Column + 1) * settings.CellSize, (max.Row - min.Row + 1) * settings.CellSize);
            return new LevelExit(min, max, cells, position, size);
        }

        /// <summary>
        /// Treats everything outside the grid as wall, so neighbour checks need no bounds tests and
        /// the run loop in ReadDoors is sure to stop.
        /// </summary>
        private char At(int c, int r) => c < 0 || r < 0 || c >= _columns || r >= _rowCount ? 'W' : _grid[c, r];

        private static bool IsDoorSymbol(char s) => s is '-' or '|' or '=' or 'H';

        /// <summary>
        /// Anything that is neither wall nor door counts as open, including fires, items, signs and
        /// the exit. Rooms, door sides and non-blocking props all rely on this meaning.
        /// </summary>
        private static bool IsOpen(char s) => s != 'W' && !IsDoorSymbol(s);

        /// <summary>
        /// Joins adjacent equal door characters into one door. The scan meets the leftmost or
        /// topmost cell of a run first, and taken keeps the rest from starting doors of their own:
        /// "W--W" gives one door two cells wide.
        /// </summary>
        private List<LevelDoor> ReadDoors(LevelSettings settings)
        {
            var doors = new List<LevelDoor>();
            var taken = new bool[_columns, _rowCount];
            for (int r = 0; r < _rowCount; r++)
                for (int c = 0; c < _columns; c++)
                {
                    char s = _grid[c, r];
                    if (!IsDoorSymbol(s) || taken[c, r])
                        continue;
                    bool alongX = s is '-' or '=';
                    int dc = alongX ? 1 : 0, dr = alongX ? 0 : 1;
                    var run = new List<GridCell>();
                    for (int cc = c, rr = r; At(cc, rr) == s; cc += dc, rr += dr)
                    {
                        CheckDoorCell(cc, rr, s, alongX);
                        taken[cc, rr] = true;
                        run.Add(new GridCell(cc, rr));
                    }
                    doors.Add(new LevelDoor(run, Locked: s is '=' or 'H',
                        alongX ? DoorOrientation.AlongX : DoorOrientation.AlongZ,
                        Centre(run, settings), run.Count * settings.CellSize, alongX ? 0f : 90f));
                }
            return doors;
        }

        /// <summary>
        /// Along the wall, a door cell may touch wall or its own character, so '-' next to '=' is
        /// refused. Across it, both sides must be open, which also rules out doors two cells thick.
        /// </summary>
        private void CheckDoorCell(int c, int r, char s, bool alongX)
        {
            char before = alongX ? At(c - 1, r) : At(c, r - 1);
            char after = alongX ? At(c + 1, r) : At(c, r + 1);
            char side1 = alongX ? At(c, r - 1) : At(c - 1, r);
            char side2 = alongX ? At(c, r + 1) : At(c + 1, r);
            string wall = alongX ? "left-right" : "up-down";
            string ends = alongX ? "left and right" : "above and below";
            string passage = alongX ? "above and below" : "left and right";
            if ((before != 'W' && before != s) || (after != 'W' && after != s))
                throw CellError(new GridCell(c, r), $"door '{s}' sits in a wall running {wall}: the cells {ends} must be wall 'W' or the same door");
            if (!IsOpen(side1) || !IsOpen(side2))
                throw CellError(new GridCell(c, r), $"door '{s}' needs open cells {passage} to walk through it");
        }

        private List<LevelSpark> ReadSparks(LevelSettings settings)
        {
            var sparks = new List<LevelSpark>();
            foreach (var cell in CellsOf(s => KindOf(s) == LevelCellKind.Spark))
            {
                char s = _grid[cell.Column, cell.Row];
                // The arrow points to the wall holding the outlet; '^' means the row above, which
                // is row - 1. The last arm is '>', the one spark character left after the filter.
                var (side, dc, dr, yaw) = s switch
                {
                    '^' => (WallSide.Far, 0, -1, 180f),
                    'v' => (WallSide.Near, 0, 1, 0f),
                    '<' => (WallSide.Left, -1, 0, 90f),
                    _ => (WallSide.Right, 1, 0, 270f),
                };
                if (At(cell.Column + dc, cell.Row + dr) != 'W')
                    throw CellError(cell, $"spark '{s}' points at its outlet's wall, but the cell it points to is not wall 'W'");
                var position = Position(cell.Column, cell.Row, settings);
                // Half a step towards the wall is the edge between the two cells: a '<' in column
                // 4 has its outlet at column 3.5.
                var outlet = Position(cell.Column + dc * 0.5f, cell.Row + dr * 0.5f, settings);
                sparks.Add(new LevelSpark(cell, position, side, outlet, yaw));
            }
            return sparks;
        }

        /// <summary>
        /// Flood fill that collects cells joined by a side; cells touching at a corner are in
        /// separate groups. Groups come out in the reading order of their first cells.
        /// </summary>
        private List<List<GridCell>> Groups(Func<char, bool> member)
        {
            var groups = new List<List<GridCell>>();
            var seen = new bool[_columns, _rowCount];
            foreach (var first in CellsOf(member))
            {
                if (seen[first.Column, first.Row])
                    continue;
                var group = new List<GridCell>();
                var queue = new Queue<GridCell>([first]);
                seen[first.Column, first.Row] = true;
                while (queue.TryDequeue(out var cell))
                {
                    group.Add(cell);
                    foreach (var (dc, dr) in Neighbours)
                    {
                        int nc = cell.Column + dc, nr = cell.Row + dr;
                        if (nc < 0 || nr < 0 || nc >= _columns || nr >= _rowCount || seen[nc, nr] || !member(_grid[nc, nr]))
                            continue;
                        // Marked when queued rather than when taken out, otherwise a cell reached
                        // from two neighbours would enter the group twice.
                        seen[nc, nr] = true;
                        queue.Enqueue(new GridCell(nc, nr));
                    }
                }
                // The fill visits cells by distance from the first one; sorting restores reading
                // order, so the first match in a group is also the first in the file.
                group.Sort((a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Column.CompareTo(b.Column));
                groups.Add(group);
            }
            return groups;
        }

        private static readonly (int, int)[] Neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1)];

        /// <summary>A room is a group of open cells between walls and doors; a ',' anywhere in it puts the whole room under a roof.</summary>
        private bool[,] ReadRooms(LevelSettings settings, out List<LevelRoof> roofs)
        {
            var roofed = new bool[_columns, _rowCount];
            roofs = [];
            foreach (var room in Groups(IsOpen))
            {
                // One ',' is enough to roof the room, so "P,e" roofs all three cells. Doors belong
                // to no room and keep a false flag, and a roofed room may adjoin an open one
                // through a door.
                var roofCells = room.Where(c => _grid[c.Column, c.Row] == ',').ToList();
                if (roofCells.Count == 0)
                    continue;
                var roofCell = roofCells[0];
                foreach (var open in room.Where(c => _grid[c.Column, c.Row] == '.').Take(1))
                    throw CellError(open, $"this room mixes open floor '.' with roofed floor ',' (at line {LineOf(roofCell.Row)}, column {roofCell.Column + 1}); a room is either roofed or open");
                foreach (var c in room)
                    roofed[c.Column, c.Row] = true;
                roofs.Add(new LevelRoof(room, Centre(room, settings)));
            }
            return roofed;
        }

        private List<LevelGasFog> ReadGasFogs(LevelSettings settings) =>
            Groups(s => s == '~').Select(g => new LevelGasFog(g, Centre(g, settings))).ToList();

        private List<LevelTrigger> ReadTriggers(int stage, int level, LevelSettings settings)
        {
            var named = new Dictionary<char, (string Name, int Line)>();
            foreach (var (key, value, line) in _header.Values)
            {
                var match = TriggerKey().Match(key);
                if (!match.Success)
                    continue;
                string levelPopup = $"Popup_{stage}-{level}";
                string causePopup = $"Popup_{stage}_Cause_of_the_fire";
                // For stage 2, level 1 accepts Popup_2-1 and Popup_2_Cause_of_the_fire, while
                // level 3 accepts Popup_2-3 alone. The comparison is case-sensitive, unlike that
                // of the key.
                bool loaded = value == levelPopup || (level == 1 && value == causePopup);
                if (!loaded)
                    throw Error(line, $"'{key}' names '{value}', but this level loads only {levelPopup}{(level == 1 ? " and " + causePopup : "")}");
                named[match.Groups[1].Value[0]] = (value, line);
            }

            var triggers = new List<LevelTrigger>();
            // Checks the pairing both ways: a digit in the grid needs a header entry, and an entry
            // needs a cell. All cells with the same digit form one trigger even when they do not
            // touch.
            for (char digit = '1'; digit <= '9'; digit++)
            {
                var cells = CellsOf(s => s == digit).ToList();
                bool hasName = named.TryGetValue(digit, out var entry);
                if (cells.Count > 0 && !hasName)
                    throw CellError(cells[0], $"trigger '{digit}' has no popup: add 'Trigger{digit} = Popup_...' to the header");
                if (cells.Count == 0 && hasName)
                    throw Error(entry.Line, $"'Trigger{digit}' names a popup but no '{digit}' cell is in the grid");
                if (cells.Count > 0)
                    triggers.Add(new LevelTrigger(digit, entry.Name, cells, Centre(cells, settings)));
            }
            return triggers;
        }

        /// <summary>
        /// Places each prop line in file order, checking its footprint against the original grid
        /// characters and against earlier blocking props. As a side effect it turns the cells under
        /// blocking props into walls in the array passed in.
        /// </summary>
        private List<LevelProp> ReadProps(LevelCell[,] cells, LevelSettings settings)
        {
            var props = new List<LevelProp>();
            var taken = new Dictionary<GridCell, int>();
            foreach (var (content, line) in _propLines)
            {
                var parts = content.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is < 3 or > 4)
                    throw Error(line, $"a prop line is 'kind column row [rotation]', found '{content}'");
                var kind = LevelPropKinds.Find(parts[0])
                    ?? throw Error(line, $"unknown prop '{parts[0]}'; known props are {string.Join(", ", LevelPropKinds.All.Select(k => k.Name))}");
                // The file counts columns and rows from 1, the grid from 0. The pair names the
                // footprint's cell with the lowest column and row, whatever the rotation.
                int column = PropNumber(parts[1], "column", _columns, line) - 1;
                int row = PropNumber(parts[2], "row", _rowCount, line) - 1;
                int rotation = 0;
                if (parts.Length == 4 && (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out rotation) || rotation % 90 != 0 || rotation >= 360))
                    throw Error(line, $"a prop's rotation is 0, 90, 180 or 270, found '{parts[3]}'");
                bool turned = rotation is 90 or 270;
                // A quarter turn swaps the sides: a prop 2 wide and 1 deep covers 1 column and 2
                // rows at rotation 90.
                int width = turned ? kind.Depth : kind.Width, depth = turned ? kind.Width : kind.Depth;
                if (column + width > _columns || row + depth > _rowCount)
                    throw Error(line, $"prop '{kind.Name}' at column {column + 1}, row {row + 1} reaches past the edge of the grid");
                var covered = new List<GridCell>();
                for (int r = row; r < row + depth; r++)
                    for (int c = column; c < column + width; c++)
                    {
                        var cell = new GridCell(c, r);
                        char symbol = _grid[c, r];
                        // Blocking props are limited to plain floor so that they cannot bury an
                        // item, the player start or the exit. Others may stand on any open cell,
                        // and overlaps with them are not checked.
                        if (kind.Blocks ? symbol is not ('.' or ',') : !IsOpen(symbol))
                            throw Error(line, $"prop '{kind.Name}' covers {cell}, which is '{symbol}'; {(kind.Blocks ? "a prop that blocks stands on plain floor '.' or ','" : "a prop stands on an open cell, not a wall or door")}");
                        if (kind.Blocks && taken.TryGetValue(cell, out int other))
                            throw Error(line, $"prop '{kind.Name}' overlaps the blocking prop on line {other} at {cell}");
                        covered.Add(cell);
                    }
                if (LevelPropKinds.OnWall(kind.Name))
                {
                    // Rotation 0 looks for the wall in the row above, 90 to the right, 180 below
                    // and 270 to the left.
                    var (dc, dr) = rotation switch { 90 => (1, 0), 180 => (0, 1), 270 => (-1, 0), _ => (0, -1) };
                    if (At(column + dc, row + dr) != 'W')
                        throw Error(line, $"prop '{kind.Name}' hangs on the wall behind its cell (rotation {rotation}), but that cell is not wall 'W'");
                }
                foreach (var cell in covered)
                {
                    if (!kind.Blocks)
                        continue;
                    // Recorded after the whole footprint has passed, with the line number so that
                    // a later overlap can name this prop.
                    taken[cell] = line;
                    // A blocking prop is a wall to everything that walks the grid; the cell keeps its character for the floor drawing.
                    cells[cell.Column, cell.Row] = cells[cell.Column, cell.Row] with { Kind = LevelCellKind.Wall };
                }
                props.Add(new LevelProp(kind, new GridCell(column, row), covered, Centre(covered, settings), rotation));
            }
            return props;
        }

        /// <summary>
        /// Returns the number as written, from 1 to max inclusive; the caller subtracts 1.
        /// </summary>
        private int PropNumber(string text, string what, int max, int line)
        {
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > max)
                throw Error(line, $"a prop's {what} is a whole number from 1 to {max}, found '{text}'");
            return n;
        }

        /// <summary>
        /// Signs are numbered from 1 in reading order, so Sign2 is the text of the second 'S' from
        /// the top left. Inserting an 'S' earlier in the plan shifts the texts of those after it.
        /// </summary>
        private List<LevelSign> ReadSigns(LevelSettings settings)
        {
            var cells = CellsOf(s => s == 'S').ToList();
            var texts = new string[cells.Count];
            foreach (var (key, value, line) in _header.Values)
            {
                var match = SignKey().Match(key);
                if (!match.Success)
                    continue;
                int number = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                if (number > cells.Count)
                    throw Error(line, $"'{key}' is the text of sign {number}, but the grid has {cells.Count} sign(s) 'S'");
                texts[number - 1] = value;
            }
            // A sign without a header entry still has null in texts and gets an empty text rather
            // than an error.
            return cells.Select((c, i) => new LevelSign(c, Position(c.Column, c.Row, settings), texts[i] ?? "")).ToList();
        }
    }
}
