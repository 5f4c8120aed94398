// Placeholder entry point until the command line lands.
return 0;
