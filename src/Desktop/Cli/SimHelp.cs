using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Orchard.Platform.Simulated;

namespace Orchard.Desktop.Cli;

/// <summary>The stand-ins' knobs on the command line: every stand-in's declarations, and their list at the end of <c>--help</c>.</summary>
public static class SimHelp
{
    /// <summary>A fresh set of knobs with every stand-in's keys declared.</summary>
    public static SimKnobs DeclaredKnobs()
    {
        var knobs = new SimKnobs();
        SimulatedAdNetworks.DeclareKnobs(knobs);
        SimulatedStore.DeclareKnobs(knobs);
        SimulatedSocial.DeclareKnobs(knobs);
        Platform.Simulated.GameServices.SimulatedGameServices.DeclareKnobs(knobs);
        return knobs;
    }

    /// <summary>Makes the help of <paramref name="root"/> end with the list of knobs.</summary>
    internal static void ListKnobsIn(RootCommand root)
    {
        foreach (Option option in root.Options)
        {
            if (option is HelpOption help && help.Action is HelpAction inner) help.Action = new KnobsHelp(inner);
        }
    }

    private sealed class KnobsHelp : SynchronousCommandLineAction
    {
        private readonly HelpAction _inner;

        // Like the help it wraps, asking for help is not an error, whatever else the line lacks.
        public KnobsHelp(HelpAction inner) => _inner = inner;

        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            int code = _inner.Invoke(parseResult);
            TextWriter output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Simulation knobs (--sim KEY=VALUE; the value after the key is the default):");
            IReadOnlyList<SimKnobs.KnobInfo> knobs = DeclaredKnobs().Declared;
            int width = knobs.Max(k => k.Key.Length + k.Default.Length) + 5;
            int columns = GameCommandLine.HelpWidth();
            foreach (SimKnobs.KnobInfo k in knobs)
            {
                string key = k.Default.Length > 0 ? $"{k.Key} ({k.Default})" : k.Key;
                WriteWrapped(output, $"  {key.PadRight(width)}", k.Description, columns);
            }
            output.WriteLine();
            return code;
        }

        /// <summary>Writes <paramref name="text"/> after <paramref name="lead"/>, wrapped at word breaks to <paramref name="columns"/>.</summary>
        private static void WriteWrapped(TextWriter output, string lead, string text, int columns)
        {
            string indent = new(' ', lead.Length);
            int room = Math.Max(20, columns - lead.Length);
            string line = lead;
            int used = 0;
            foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (used > 0 && used + 1 + word.Length > room)
                {
                    output.WriteLine(line);
                    line = indent;
                    used = 0;
                }
                line += used > 0 ? " " + word : word;
                used += (used > 0 ? 1 : 0) + word.Length;
            }
            output.WriteLine(line);
        }
    }
}
