# Empty dependencies file for kesta_lua.
# This may be replaced when dependencies are built.
