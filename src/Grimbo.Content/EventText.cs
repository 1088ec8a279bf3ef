/*
 * Turns event script text into EventLine nodes and back, one node per script line. Parse splits a
 * line into words, resolves trigger, sub-trigger and command through the name tables, and only
 * then reads the operand, because the command decides whether it is text or a number. Write is the
 * reverse. Both directions pick their tables with SubNames and OperandNames, so a table changed
 * there changes reading and writing together. Problems go to the source's diagnostics and parsing
 * carries on with the next line.
 */
using System.Text;
using Grimbo.Model.Data;

namespace Grimbo.Content;

/// <summary>
/// Event scripts, one script line per text line:
/// <code>
/// TRIGGER  SUB  COMMAND  OPERAND
/// START_CREATION 0 EVENT_ID 1101
/// NEXT 0 FACE 99
/// NEXT 0 TEXT ようこそ、魔王様。
/// </code>
/// Triggers and commands are written by name (or number). The operand of TEXT, HEADER, EMOTE, NOTE,
/// PUSH_ANIMOBJ_ANIM and SETANIM is the rest of the line (\n for a line break); every other operand is a
/// number or a name (TRUE/FALSE, mission, system-unlock and button names). A line may start with area=N.
/// </summary>
public static class EventText
{
    /// <summary>
    /// Returns the lines that could be read. A line with a bad trigger, sub-trigger, command or
    /// numeric operand is reported and left out, so a caller must look at the diagnostics before
    /// taking the list as the whole script.
    /// </summary>
    public static List<DataNode> Parse(SourceText src)
    {
        var list = new List<DataNode>();
        foreach (var (no, text) in src.ContentLines())
        {
            // There is at least one word here: ContentLines drops lines made of spaces and tabs,
            // the same two characters Words splits on.
            var w = TextUtil.Words(text);
            // Index of the trigger word. It becomes 1 after an area= prefix, so in "area=2 NEXT 0
            // FACE 99" the trigger is w[1] and the operand w[4].
            int k = 0;
            int area = 0;
            if (w[0].Text.StartsWith("area=", StringComparison.Ordinal))
            {
                if (!TextUtil.TryInt(w[0].Text[5..], out area)) src.Error(no, w[0].Col, "area=N takes a number");
                k = 1;
            }
            // The operand is not counted here, since a text command may go without one; the
            // numeric branch below demands it.
            if (w.Count - k < 3)
            {
                src.Error(no, w[0].Col, "a script line is written: TRIGGER SUB COMMAND OPERAND");
                continue;
            }
            var node = new DataNode(Schemas.EventLine) { Line = no };
            node.Set("mAreaID", area);
            // Errors are gathered in this flag so that one pass reports a bad trigger, command and
            // sub-trigger of the same line together.
            bool ok = true;
            if (!Names.Triggers.TryParse(w[k].Text, out int trigger))
            {
                src.Error(no, w[k].Col, $"unknown trigger '{w[k].Text}' (one of {string.Join(", ", Names.Triggers.AllNames)})");
                ok = false;
            }
            if (!Names.Commands.TryParse(w[k + 2].Text, out int command))
            {
                src.Error(no, w[k + 2].Col, $"unknown command '{w[k + 2].Text}' (one of {Names.Commands.Hint()})");
                ok = false;
            }
            var subNames = SubNames(trigger);
            // Without a fallback to plain numbers, a closed table limits the sub-trigger: under
            // the trigger MISSION, 21 passes and 99 is refused.
            if (!(subNames != null ? subNames.TryParse(w[k + 1].Text, out int sub) : TextUtil.TryInt(w[k + 1].Text, out sub)))
            {
                src.Error(no, w[k + 1].Col, subNames != null ? $"unknown {subNames.What} '{w[k + 1].Text}'" : $"sub-trigger '{w[k + 1].Text}' is not a number");
                ok = false;
            }
            if (!ok) continue;
            node.Set("mTrigger", trigger).Set("mSubTrigger", sub).Set("mCommand", command);
            node.At("mTrigger", no, w[k].Col);
            node.At("mSubTrigger", no, w[k + 1].Col);
            node.At("mCommand", no, w[k + 2].Col);
            // A missing operand is placed just past the end of the line: "NEXT 0 FACE" has 11
            // characters, so its message points at column 12.
            int opCol = w.Count > k + 3 ? w[k + 3].Col : text.Length + 1;
            node.At("operand", no, opCol);
            if (EventScript.HasTextOperand(command))
            {
                // The operand is cut from the line, not joined from the words, so runs of spaces
                // inside it survive. Spaces at its ends are lost unless written as \s.
                var op = w.Count > k + 3 ? text[(opCol - 1)..].TrimEnd(' ', '\t') : "";
                node.Set("mText", TextUtil.Unescape(op, m => src.Error(no, opCol, m)));
            }
            else
            {
                if (w.Count != k + 4)
                {
                    src.Error(no, opCol, w.Count < k + 4 ? $"{w[k + 2].Text} takes a number" : $"{w[k + 2].Text} takes one number; text goes with TEXT, NOTE, EMOTE or HEADER");
                    continue;
                }
                var names = OperandNames(command);
                var opText = w[k + 3].Text;
                // The plain number is tried after the table, so an operand may be a number that
                // even a closed table does not list.
                if (!(names != null && names.TryParse(opText, out int v)) && !TextUtil.TryInt(opText, out v))
                {
                    src.Error(no, opCol, $"'{opText}' is not a number{(names != null ? $" or a {names.What} name" : "")}");
                    continue;
                }
                node.Set("mValue", v);
            }
            list.Add(node);
        }
        return list;
    }

    /// <summary>
    /// Table for the sub-trigger, chosen by trigger; null means it is a plain number.
    /// </summary>
    static NameTable? SubNames(int trigger) => trigger switch
    {
        EventScript.SCP_MISSION => Names.Missions,
        EventScript.SCP_UNIT_TUTORIAL => Names.Monsters,
        EventScript.SCP_TRAP_TUTORIAL => Names.Traps,
        EventScript.SCP_MENU or EventScript.SCP_CLOSE_MENU => Names.Menus,
        _ => null,
    };

    /// <summary>
    /// Table for a numeric operand, chosen by command; null means it is a plain number.
    /// </summary>
    static NameTable? OperandNames(int command) => command switch
    {
        EventScript.SCP_MISSION => Names.Missions,
        EventScript.SCP_SYSUNLOCK => Names.SysUnlocks,
        EventScript.SCP_VISIBLE => Names.Flags,
        EventScript.SCP_UNLOCK_POWER => Names.Powers,
        EventScript.SCP_CALL_TUT_MONS => Names.Monsters,
        EventScript.SCP_CALL_TUT_TRAP => Names.Traps,
        EventScript.SCP_MARKER_BTN => Names.MarkerTargets,
        _ => null,
    };

    /// <summary>
    /// Writes one line per node, in list order, in the form Parse reads.
    /// </summary>
    public static string Write(IReadOnlyList<DataNode> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines)
        {
            int trigger = l.Int("mTrigger");
            int command = l.Int("mCommand");
            // Area 0 is left out because Parse assumes 0 when there is no prefix.
            if (l.Int("mAreaID") != 0) sb.Append("area=").Append(TextUtil.Num(l.Int("mAreaID"))).Append(' ');
            // Names that are also numbers are written as numbers so that they read back the same.
            var subNames = SubNames(trigger);
            sb.Append(Names.Triggers.Format(trigger)).Append(' ');
            sb.Append(subNames != null ? subNames.Format(l.Int("mSubTrigger")) : TextUtil.Num(l.Int("mSubTrigger"))).Append(' ');
            sb.Append(Names.Commands.Format(command));
            if (EventScript.HasTextOperand(command))
            {
                // Escaping turns line breaks into \n, which keeps the script line on one text
                // line. An empty text writes no operand, and Parse reads that back as an empty
                // text.
                var t = TextUtil.Escape(l.Str("mText"));
                if (t.Length > 0) sb.Append(' ').Append(t);
            }
            else
            {
                var names = OperandNames(command);
                sb.Append(' ').Append(names != null ? names.Format(l.Int("mValue")) : TextUtil.Num(l.Int("mValue")));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
