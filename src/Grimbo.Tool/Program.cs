// The developer tool: every command is a class under commands/, listed in CommandTable.
return Grimbo.Tool.ToolMain.Run(args, Console.Out, Console.Error);
