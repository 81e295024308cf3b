{ "name": "UI/Nembo/Blur" }
