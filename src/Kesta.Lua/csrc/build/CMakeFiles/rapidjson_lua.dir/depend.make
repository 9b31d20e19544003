# Empty dependencies file for rapidjson_lua.
# This may be replaced when dependencies are built.
