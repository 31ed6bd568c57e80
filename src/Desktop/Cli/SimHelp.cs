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

    private sealed class KnobsHelp(HelpAction inner) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int code = inner.Invoke(parseResult);
            TextWriter output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Simulation knobs (--sim KEY=VALUE; the value after the key is the default):");
            IReadOnlyList<SimKnobs.KnobInfo> knobs = DeclaredKnobs().Declared;
            int width = knobs.Max(k => k.Key.Length + k.Default.Length) + 5;
            foreach (SimKnobs.KnobInfo k in knobs)
            {
                string key = k.Default.Length > 0 ? $"{k.Key} ({k.Default})" : k.Key;
                output.WriteLine($"  {key.PadRight(width)}{k.Description}");
            }
            output.WriteLine();
            return code;
        }
    }
}
