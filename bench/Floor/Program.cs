// Returns success at once and does nothing else.
return 0;
