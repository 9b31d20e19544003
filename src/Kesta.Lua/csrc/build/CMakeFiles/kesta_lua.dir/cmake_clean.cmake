file(REMOVE_RECURSE
  "CMakeFiles/kesta_lua.dir/bridge/bridge.c.o"
  "CMakeFiles/kesta_lua.dir/bridge/bridge.c.o.d"
  "CMakeFiles/kesta_lua.dir/bridge/room.c.o"
  "CMakeFiles/kesta_lua.dir/bridge/room.c.o.d"
  "CMakeFiles/kesta_lua.dir/rapidjson/rapidjson_module.cpp.o"
  "CMakeFiles/kesta_lua.dir/rapidjson/rapidjson_module.cpp.o.d"
  "libkesta_lua.pdb"
  "libkesta_lua.so"
)

# Per-language clean rules from dependency scanning.
foreach(lang C CXX)
  include(CMakeFiles/kesta_lua.dir/cmake_clean_${lang}.cmake OPTIONAL)
endforeach()
