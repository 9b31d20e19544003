// Placeholder entry point; the command line arrives with the engine runtime.
return 0;
