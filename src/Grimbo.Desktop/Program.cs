// Start-up is filled in by the desktop host; for now the program only proves the build.
return 0;
