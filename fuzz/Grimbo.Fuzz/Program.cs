// The fuzzing harness: grimbo-fuzz TARGET|all [--cases N] [--seconds S] [--seed N] [--out DIR].
return Grimbo.Fuzz.FuzzMain.Run(args);
