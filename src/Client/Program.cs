/*
 * Passes the command line to ClientProgram.Run, whose result becomes the exit code.
 */
using CardClient;

return ClientProgram.Run(args);
